using System.Globalization;

namespace Farshot.Engine;

/// <summary>Runs a world without a window at a fixed frame time: the headless program and the test harness.</summary>
public sealed class HeadlessRunner
{
    public World World { get; }
    public float FrameTime { get; set; }
    public int FramesRun { get; private set; }

    public HeadlessRunner(World world, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        World = world;
        FrameTime = frameTime;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps frames until this much game time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = World.Time.GameTimeAsDouble + seconds;
        int guard = 0;
        while (World.Time.GameTimeAsDouble < end - 1e-5 && guard++ < 1_000_000) Step();
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames={FramesRun} game_time={World.Time.GameTime:0.00}s objects={World.ObjectCount} errors={World.Log.ErrorCount} scene={World.Scenes.ActiveIndex} ({World.Scenes.Active.Name})") + (World.GetSystem<RunNotes>()?.Format() ?? "");
}
