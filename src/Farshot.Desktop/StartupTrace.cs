using System.Diagnostics;

namespace Farshot.Desktop;

/// <summary>With FARSHOT_STARTUP_TRACE=1, the milliseconds since the process began at each step of the start, on standard error.</summary>
public static class StartupTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("FARSHOT_STARTUP_TRACE") == "1";
    static readonly DateTime Began = On ? Process.GetCurrentProcess().StartTime : default;

    public static void Step(string what)
    {
        if (On) Console.Error.WriteLine($"startup {(DateTime.Now - Began).TotalMilliseconds,7:0.0} ms  {what}");
    }
}
