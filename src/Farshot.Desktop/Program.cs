using Farshot.Engine;
using Farshot.Game;

namespace Farshot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Step("main");
        WindowHost.SkipComposeTable();
        // the game's art is most of the first scene's making and needs nothing from the command line: start it now
        // (a failure is kept by the library and thrown again where the scene asks for the art)
        new Thread(() => { try { _ = Farshot.Game.Art.ArtLibrary.Shared; } catch (Exception) { } }) { IsBackground = true, Name = "art" }.Start();
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLine.Error e) { return Fail(e.Message); }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"farshot {typeof(Program).Assembly.GetName().Version}");
            return 0;
        }
        StartupTrace.Step("command line");
        string dataDir = options.ResolveDataDir();
        if (!DataDirWritable(dataDir, out string why))
            return Fail($"data folder {BoundedFile.Cut(dataDir, 200)} cannot be written: {why}");
        // say it before anything else writes: one line, and no half-started world
        if (!options.Headless && WindowHost.NoDisplayReason(hold: true) is string noDisplay) return Fail(noDisplay);
        StartupTrace.Step("display");
        using var folderLock = DataFolderLock.TryTake(dataDir, out why, out bool another);
        if (folderLock == null)
            return Fail(another
                ? $"another farshot is running with the data folder {BoundedFile.Cut(dataDir, 200)}; close it first, or give this one --data-dir"
                : $"data folder {BoundedFile.Cut(dataDir, 200)} cannot be locked: {why}");
        StartupTrace.Step("display and lock");
        // a window's start is the one a player waits for; headless runs (tests, the soak) leave the folder as it was
        if (!options.Headless) JitWarmup.StartProfile(dataDir);
        if (!options.Headless)
        {
            // the signal handlers start a thread of their own: they are set up beside the window's opening
            var handlers = Task.Run(() => new ExitSignals());
            try
            {
                return WindowHost.Run(dataDir, () =>
                {
                    var made = MakeWorld(options, dataDir, out int? missionScene);
                    string? error = null;
                    int? scene = missionScene ?? ResolveScene(made, options, out error);
                    return new WindowHost.Start(made, scene ?? 0, error);
                }, options, handlers);
            }
            finally { handlers.GetAwaiter().GetResult().Dispose(); }
        }
        using var signals = new ExitSignals();
        StartupTrace.Step("signals");
        if (options.Soak is double minutes) return RunSoak(options, dataDir, minutes, signals);
        using var world = MakeWorld(options, dataDir, out int? missionScene);
        StartupTrace.Step("world and game set-up");
        string? sceneError = null;
        int? scene = missionScene ?? ResolveScene(world, options, out sceneError);
        if (sceneError != null) return Fail(sceneError);
        return RunHeadless(world, options, scene ?? 0, signals);
    }

    /// <summary>The world, made into the game through its one set-up call; the desktop adds its own test scenes.</summary>
    static World MakeWorld(CommandLine options, string dataDir, out int? missionScene)
    {
        var world = new World(new WorldOptions
        {
            Seed = options.Seed, DataDirectory = dataDir, EchoLog = true,
            // a window plays live, so busy scenes may step physics on worker threads; headless runs must repeat
            RepeatablePhysics = options.Headless,
        });
        missionScene = GameSetup.Configure(world, new GameOptions { Ads = options.Ads, Mission = options.Mission, Autoplay = options.Autoplay });
        TestScene.TestScene.Register(world);
        TestScene.OrientationScene.Register(world);
        TestScene.TowerTopScene.Register(world);
        return world;
    }

    static int RunSoak(CommandLine options, string dataDir, double minutes, ExitSignals signals)
    {
        var soak = new MonkeySoak(MakeWorld(options, dataDir, out _), () => MakeWorld(options, dataDir, out _), options.Seed, options.FrameTime);
        soak.Run(minutes, () => signals.Requested);
        soak.World.Dispose();
        Console.WriteLine(soak.Format());
        foreach (var e in soak.FirstExceptions) Console.WriteLine($"  {e}");
        foreach (var m in soak.FirstMissionsNotWon) Console.WriteLine($"  {m}");
        return soak.Exceptions > 0 ? 1 : signals.ExitCode;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"farshot: {message}");
        return 2;
    }

    static int? ResolveScene(World world, CommandLine options, out string? error)
    {
        error = null;
        if (options.Scene == null) return null;
        if (int.TryParse(options.Scene, out int index))
        {
            if (!world.Scenes.Contains(index))
            {
                error = $"scene {index} is not in the build list (scenes: {string.Join(", ", world.Scenes.BuildIndices)})";
                return null;
            }
            return index;
        }
        if (world.Scenes.IndexOf(options.Scene) is int named) return named;
        error = $"no scene named '{BoundedFile.Cut(options.Scene, 60)}' in the build list";
        return null;
    }

    static int RunHeadless(World world, CommandLine options, int scene, ExitSignals signals)
    {
        var runner = new HeadlessRunner(world, options.FrameTime);
        world.Scenes.LoadNow(scene);
        // the bot ends its own run; twenty game minutes is longer than any mission
        int frames = options.Frames ?? (options.Autoplay ? (int)(20 * 60 / options.FrameTime) : 600);
        for (int i = 0; i < frames && !signals.Requested && !world.Application.QuitRequested; i++) runner.Step();
        world.Prefs.Save();
        Console.WriteLine(runner.Summary());
        return signals.ExitCode;
    }

    static bool DataDirWritable(string dir, out string why)
    {
        why = "";
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }
}
