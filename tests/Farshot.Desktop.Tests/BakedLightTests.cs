using System.Numerics;
using System.Runtime.InteropServices;
using Farshot.Desktop.Rendering;
using Farshot.Engine;
using Raylib = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Farshot.Desktop.Tests;

/// <summary>
/// Static scenery lit once on the CPU must look exactly as the shader lights it, under any sun, and a sun that keeps
/// moving goes back to the shader. Drawn in a window of this process, so the renderer's state can be read.
/// </summary>
[Collection("window")]
public sealed class BakedLightTests(DisplayFixture display) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("farshot-baked-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    // the window library reads DISPLAY from the process's own environment, which .NET's setter does not change
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    static Light Scene(World w)
    {
        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>(); light.Type = LightType.Directional; light.Intensity = 0.9f; light.Color = new Color(1f, 0.95f, 0.85f);
        var cam = w.CreateObject("Main Camera"); cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 4, -9);
        cam.Transform.LookAt(new Vector3(0, 1, 2));
        cam.AddComponent<Camera>().FieldOfView = 60;
        void Static(string name, Vector3 at, Vector3 size, float yaw, Color c)
        {
            var go = w.CreateObject(name);
            go.Transform.Position = at;
            go.Transform.Rotation = Rotation.Euler(0, yaw, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.BoxMesh(size, c); r.Material = new Material { Name = name }; r.Static = true;
        }
        Static("Ground", new Vector3(0, -0.5f, 5), new Vector3(40, 1, 40), 0, new Color(0.35f, 0.55f, 0.25f));
        // faces turned every way to the sun, in several colours
        Static("Crate", new Vector3(-3, 1, 2), new Vector3(2, 2, 2), 30, new Color(0.7f, 0.5f, 0.3f));
        Static("Wall", new Vector3(2, 1.5f, 4), new Vector3(5, 3, 0.6f), -55, new Color(0.6f, 0.6f, 0.65f));
        Static("Block", new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 1), 10, new Color(0.9f, 0.9f, 0.2f));
        return light;
    }

    static int MaxDifference(PngPixels a, PngPixels b, out int scenery)
    {
        int max = 0; scenery = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y); var q = b.At(x, y);
                max = Math.Max(max, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
                // not sky: the sky is bluer than anything in the scene
                if (p.B < p.R + 20) scenery++;
            }
        return max;
    }

    [Fact]
    public void Static_scenery_lit_on_the_cpu_matches_the_shader_and_a_moving_sun_is_left_to_the_shader_until_it_holds_still()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(existing))
        {
            SetEnv("DISPLAY", display.Display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display.Display);
        }
        if (WindowHost.NoDisplayReason() is string why) Assert.Fail(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "baked light");
        Assert.True(Raylib.IsWindowReady(), "no window");
        try
        {
            using var w = new World(new WorldOptions { Seed = 1 });
            w.Scenes.Register(1, "baked", world => Scene(world));
            var presenter = new WindowPresenter(w);
            w.Presenter = presenter;
            w.Screen.Resize(320, 240);
            w.Scenes.LoadNow(1);
            var batches = presenter.Scene.Static;
            PngPixels Shot(string name)
            {
                string file = Path.Combine(_dir, name + ".png");
                presenter.CapturePath = file;
                w.Step(1f / 60f);
                Assert.Null(presenter.CaptureError);
                return new PngPixels(file);
            }
            for (int i = 0; i < 3; i++) w.Step(1f / 60f);

            var baked = Shot("baked");
            Assert.True(batches.Baked);
            Assert.Equal(1, batches.Bakes);
            batches.BakeLight = false;
            var shaded = Shot("shaded");
            Assert.False(batches.Baked);
            Assert.True(MaxDifference(baked, shaded, out int scenery) <= 1, "the baked light differs from the shader's");
            Assert.True(scenery > 320 * 240 / 3, $"only {scenery} pixels of scenery: the view moved");

            // the sun turns every frame: the shader lights the batches while it moves, and nothing is baked
            batches.BakeLight = true;
            var sun = w.FindObjectsOfType<Light>().Single(l => l.Type == LightType.Directional);
            int before = batches.Bakes;
            for (int i = 0; i < 3 * StaticBatches.SteadyFrames; i++)
            {
                sun.Transform.Rotation = Rotation.Euler(49.5f - i * 0.5f, -29 + i, 0);
                w.Step(1f / 60f);
                Assert.False(batches.Baked, $"frame {i} of a moving sun drawn with an old bake");
            }
            Assert.Equal(before, batches.Bakes);
            // held still, it is baked once more and the picture is the shader's
            for (int i = 0; i < StaticBatches.SteadyFrames; i++) w.Step(1f / 60f);
            Assert.True(batches.Baked);
            Assert.Equal(before + 1, batches.Bakes);
            var again = Shot("again");
            batches.BakeLight = false;
            var shadedAgain = Shot("shaded-again");
            Assert.True(MaxDifference(again, shadedAgain, out _) <= 1, "the bake after the sun moved is not the shader's light");
            // and the sun did move: the picture is not the first one
            Assert.True(MaxDifference(again, baked, out _) > 10, "the sun's turn changed nothing on screen");

            w.Presenter = null;
            presenter.Dispose();
        }
        finally { Raylib.CloseWindow(); }
    }
}
