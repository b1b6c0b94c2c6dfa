using Farshot.Engine;

namespace Farshot.Desktop;

/// <summary>Runs the world in a window.</summary>
public static class WindowHost
{
    public static int Run(World world, CommandLine options, int scene)
    {
        Console.Error.WriteLine("farshot: this build has no window yet; run with --headless");
        return 2;
    }
}
