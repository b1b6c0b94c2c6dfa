using System.Diagnostics;
using System.Runtime;

namespace Farshot.Desktop;

/// <summary>With FARSHOT_STARTUP_TRACE=1, the milliseconds since the process began at each step of the start, on standard
/// error, with the methods this thread has had compiled so far and the time that took (what precompiled code left out).</summary>
public static class StartupTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("FARSHOT_STARTUP_TRACE") == "1";
    static readonly DateTime Began = On ? Process.GetCurrentProcess().StartTime : default;

    static StartupTrace()
    {
        // each assembly as it loads, and on which thread: a load on the main thread before the window is time the player waits
        if (On) AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
            Console.Error.WriteLine($"startup {(DateTime.Now - Began).TotalMilliseconds,7:0.0} ms  loaded {e.LoadedAssembly.GetName().Name} on {Thread.CurrentThread.Name ?? (Environment.CurrentManagedThreadId == 1 ? "main" : "thread " + Environment.CurrentManagedThreadId)}");
    }

    public static void Step(string what)
    {
        if (!On) return;
        long jitted = JitInfo.GetCompiledMethodCount(currentThread: true);
        double jitMs = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine($"startup {(DateTime.Now - Began).TotalMilliseconds,7:0.0} ms  {what}  [jit {jitted} {jitMs:0.0} ms]");
    }
}
