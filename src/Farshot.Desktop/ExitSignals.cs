using System.Runtime.InteropServices;

namespace Farshot.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the running loop to stop, so it saves progress and settings on its way out and
/// the process ends with the usual code (128 + the signal). A loop that does not stop in time is ended anyway.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile int _code;

    /// <summary>Seconds the loop has to finish after a signal.</summary>
    public const int GraceSeconds = 10;

    public bool Requested => _code != 0;
    /// <summary>The exit code the signal asks for; 0 while none came.</summary>
    public int ExitCode => _code;

    public ExitSignals()
    {
        Register(PosixSignal.SIGTERM, 143);
        Register(PosixSignal.SIGINT, 130);
        if (!OperatingSystem.IsWindows()) Register(PosixSignal.SIGHUP, 129);
    }

    void Register(PosixSignal signal, int code)
    {
        _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
        {
            ctx.Cancel = true;
            if (_code != 0) return;
            _code = code;
            var watchdog = new Thread(() => { Thread.Sleep(GraceSeconds * 1000); Environment.Exit(code); }) { IsBackground = true, Name = "exit watchdog" };
            watchdog.Start();
        }));
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
