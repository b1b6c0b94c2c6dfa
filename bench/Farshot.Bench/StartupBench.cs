using System.Diagnostics;
using Farshot.Desktop;
using Raylib_cs;

namespace Farshot.Bench;

/// <summary>
/// Start-up: process start to the menu's first frame on screen, against a bare Raylib-cs window drawing one frame,
/// both started the same way in the same run (alternating, several times each; medians).
/// </summary>
[BenchSuite("startup")]
public sealed class StartupBench : IBenchSuite
{
    /// <summary>What either child prints to standard output once its first frame is on screen.</summary>
    public const string Mark = "first-frame";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare") { Bare(); return; }
        if (WindowHost.NoDisplayReason() is string why) { Console.Error.WriteLine($"startup: {why} (Xvfb is fine)"); Environment.ExitCode = 2; return; }
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 7;
        string data = Directory.CreateTempSubdirectory("farshot-startup-").FullName;
        // the game as `dotnet run --project src/Farshot.Desktop -c Release` starts it: its own folder, precompiled
        string game = Path.Combine(GameFolder(), "farshot.dll");
        string self = typeof(StartupBench).Assembly.Location;
        var ours = new List<double>();
        var splash = new List<double>();
        var bare = new List<double>();
        // one of each to warm the disk cache, not counted
        Time(game, data, ["--scene", "1", "--frames", "1", "--data-dir", data]);
        Time(self, data, ["startup", "--bare"]);
        for (int i = 0; i < rounds; i++)
        {
            ours.Add(Time(game, data, ["--scene", "1", "--frames", "1", "--data-dir", data]));
            bare.Add(Time(self, data, ["startup", "--bare"]));
            // a start with no scene named opens on the splash, as a player's does
            splash.Add(Time(game, data, ["--frames", "1", "--data-dir", data]));
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        double o = Median(ours), b = Median(bare);
        Program.Figure("startup_first_menu_frame_ms", o, "ms");
        Program.Figure("startup_first_menu_frame_ms_min", ours.Min(), "ms");
        Program.Figure("startup_first_splash_frame_ms", Median(splash), "ms");
        Program.Figure("startup_bare_window_ms", b, "ms");
        Program.Figure("startup_bare_window_ms_min", bare.Min(), "ms");
        Program.Figure("startup_ratio", o / b, "x");
    }

    /// <summary>The desktop project's own output, named by the build.</summary>
    static string GameFolder()
    {
        var meta = typeof(StartupBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameFolder");
        string dir = meta?.Value ?? throw new InvalidOperationException("the build did not name the game's folder");
        if (!File.Exists(Path.Combine(dir, "farshot.dll"))) throw new InvalidOperationException($"no farshot.dll in {dir}: build src/Farshot.Desktop -c Release");
        return dir;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Milliseconds from starting the child to its first-frame line.</summary>
    static double Time(string dll, string cwd, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FARSHOT_FIRST_FRAME_MARK"] = "1";
        // the bench itself runs fully optimised; its bare child starts like any program
        psi.Environment["DOTNET_TieredCompilation"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double at = -1;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.Trim() == Mark && at < 0) at = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit(30000);
        if (at < 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} never drew a frame (exit {p.ExitCode})");
        return at;
    }

    /// <summary>The yardstick: a bare Raylib-cs window that draws one frame.</summary>
    public static void Bare()
    {
        StartupTrace.Step("main");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        StartupTrace.Step("window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.DrawText("bare", 10, 10, 20, Color.White);
        Raylib.EndDrawing();
        StartupTrace.Step("first frame");
        Console.Out.WriteLine(Mark);
        Console.Out.Flush();
        Raylib.CloseWindow();
    }
}
