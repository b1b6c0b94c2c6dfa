namespace Farshot.Engine;

/// <summary>The world's time: frame time, game time, time scale and the fixed step.</summary>
public sealed class Clock
{
    float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while fixed steps run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the world started; stands still at time scale 0.</summary>
    public float GameTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A single frame never counts for more than this (a stall must not launch the simulation).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    float _levelLoadTime;
    public float TimeSinceLevelLoad => GameTime - _levelLoadTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float realSeconds)
    {
        float unscaled = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        GameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal void MarkLevelLoaded() => _levelLoadTime = GameTime;
}
