using Farshot.Engine;
using Farshot.Game;

namespace Farshot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLine.Error e)
        {
            Console.Error.WriteLine($"farshot: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        string dataDir = options.ResolveDataDir();
        if (!DataDirWritable(dataDir, out string why))
        {
            Console.Error.WriteLine($"farshot: data folder {dataDir} cannot be written: {why}");
            return 2;
        }
        // say it before anything else writes: one line, and no half-started world
        if (!options.Headless && WindowHost.NoDisplayReason() is string noDisplay)
        {
            Console.Error.WriteLine($"farshot: {noDisplay}");
            return 2;
        }
        using var world = new World(new WorldOptions { Seed = options.Seed, DataDirectory = dataDir, EchoLog = !options.Headless });
        GameSetup.Configure(world);
        Farshot.Game.Platform.SimulatedAds.Configure(world, options.Ads);
        TestScene.TestScene.Register(world);
        TestScene.OrientationScene.Register(world);
        int? scene = ResolveScene(world, options, out string? sceneError);
        if (sceneError != null)
        {
            Console.Error.WriteLine($"farshot: {sceneError}");
            return 2;
        }
        if (options.Headless) return RunHeadless(world, options, scene ?? 0);
        return WindowHost.Run(world, options, scene ?? 0);
    }

    static int? ResolveScene(World world, CommandLine options, out string? error)
    {
        error = null;
        if (options.Mission is int mission)
        {
            if (options.Scene != null) { error = "--scene and --mission both name where to start; give one"; return null; }
            return Farshot.Game.Scenes.BuildList.StartMission(world, mission);
        }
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
        error = $"no scene named '{options.Scene}' in the build list";
        return null;
    }

    static int RunHeadless(World world, CommandLine options, int scene)
    {
        var runner = new HeadlessRunner(world, options.FrameTime);
        world.Scenes.LoadNow(scene);
        runner.Step(options.Frames ?? 600);
        world.Prefs.Save();
        Console.WriteLine(runner.Summary());
        return 0;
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
