/*
 * Measures the cost of simulation steps in the training range, one fixed 1/60 s step at a time.
 * Each measurement loads its own World through Load, settles it, drives the gun through scripted
 * input and times only the frames that follow. Range gives time and allocated bytes per frame for
 * a gun at rest or firing, and BulletTime follows a single aimed shot until the bullet camera
 * switches off. Run takes the measurements one after another and reports them together at the end
 * through Program.Figure.
 */
using System.Diagnostics;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game;
using Farshot.Game.Platform;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.State;

namespace Farshot.Bench;

/// <summary>Frame cost of the training range while a gun fires without pause, and during a bullet-time shot.</summary>
[BenchSuite("weapons")]
public sealed class WeaponsBench : IBenchSuite
{
    public void Run(string[] args)
    {
        // Gun 0 is measured both at rest and firing, so the difference between those two times is
        // what holding the trigger costs.
        var (idleUs, _) = Range(0, fire: false, frames: 600);
        var (rifleUs, rifleBytes) = Range(0, fire: true, frames: 600);
        var (blasterUs, blasterBytes) = Range(3, fire: true, frames: 600);
        var (btUs, btFrames) = BulletTime();
        Program.Figure("range_idle_us_per_frame", idleUs, "us");
        Program.Figure("rifle_firing_us_per_frame", rifleUs, "us");
        Program.Figure("rifle_firing_bytes_per_frame", rifleBytes, "bytes");
        Program.Figure("blaster_firing_us_per_frame", blasterUs, "us");
        Program.Figure("blaster_firing_bytes_per_frame", blasterBytes, "bytes");
        Program.Figure("bullet_time_us_per_frame", btUs, "us");
        Program.Figure("bullet_time_frames_to_hit_at_150m", btFrames, "frames");
    }

    /// <summary>
    /// The static state is reset before the World is made, so one measurement does not start from
    /// what the last one left. The gun preference is written before the scene loads. The 150 steps
    /// give the scene 2.5 simulated seconds to settle. The caller disposes of the world.
    /// </summary>
    static World Load(int gun)
    {
        StaticState.ResetAll();
        var w = new World(new WorldOptions { Seed = 3 });
        GameSetup.Configure(w);
        w.Prefs.SetInt(PrefKeys.Gunslteded, gun);
        w.Scenes.LoadScene(BuildList.TrainingRange);
        for (int i = 0; i < 150; i++) w.Step(1f / 60f);
        return w;
    }

    static (double Us, double Bytes) Range(int gun, bool fire, int frames)
    {
        using var w = Load(gun);
        if (fire) w.Input.Script.Hold(KeyCode.Mouse0);
        // Two simulated seconds run uncounted with the trigger already held, so the figures leave
        // out the first shots.
        for (int i = 0; i < 120; i++) w.Step(1f / 60f);
        // This counter covers the calling thread alone; what other threads allocate during a step
        // is not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) w.Step(1f / 60f);
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    static (double Us, int Frames) BulletTime()
    {
        using var w = Load(2);
        var player = w.FindWithTag("Player")!;
        var cam = w.FindWithTag("MainCamera")!.Transform;
        var body = w.Find("Target dummy 4")!.Transform.Find("Body")!;
        var btc = w.FindObjectOfType<BulletTimeCamera>()!;
        w.Input.Script.Hold(KeyCode.Mouse1);
        // The aim is worked out twice, because turning the player and stepping 120 frames can move
        // the camera. The second pass measures the direction again from where the camera then
        // stands.
        for (int k = 0; k < 2; k++)
        {
            var d = body.Position - cam.Position;
            // Yaw is measured from +Z towards +X, so a target at equal X and Z offsets gives 45
            // degrees. Pitch is the height difference against the flat distance.
            player.Transform.Rotation = Rotation.Euler(0f, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0f);
            cam.GetComponent<CameraLook>()!.rotationY = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
            for (int i = 0; i < 120; i++) w.Step(1f / 60f);
        }
        // The trigger is down for exactly one step. That step is taken before the clock starts, so
        // it is not in the time or the frame count.
        w.Input.Script.Hold(KeyCode.Mouse0);
        w.Step(1f / 60f);
        w.Input.Script.Release(KeyCode.Mouse0);
        int frames = 0;
        var sw = Stopwatch.StartNew();
        // The camera gets up to 20 frames to start, and those count in the result. The second loop
        // ends when it switches off, or at 5000 frames in total.
        while (!btc.active && frames < 20) { w.Step(1f / 60f); frames++; }
        while (btc.active && frames < 5000) { w.Step(1f / 60f); frames++; }
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(frames, 1), frames);
    }
}
