using System.Diagnostics;
using System.Text;

namespace Farshot.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, or an Xvfb of our own started for the run.
/// Runs the farshot program as a child process and collects its output.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    Process? _xvfb;
    public string Display { get; }

    public DisplayFixture()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        int n = 140;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        Display = $":{n}";
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try { _xvfb = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("Xvfb is needed for the window tests (apt-get install xvfb libgl1-mesa-dri)", e); }
        // the socket file appears before the server accepts: wait until a connection goes through
        string socket = $"/tmp/.X11-unix/X{n}";
        for (int i = 0; i < 200; i++)
        {
            if (File.Exists(socket))
            {
                try
                {
                    using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
                    break;
                }
                catch (System.Net.Sockets.SocketException) { }
            }
            Thread.Sleep(50);
        }
        Thread.Sleep(200);
    }

    public static string ProgramPath
    {
        get
        {
            string local = Path.Combine(AppContext.BaseDirectory, "farshot.dll");
            if (File.Exists(local) && File.Exists(Path.Combine(AppContext.BaseDirectory, "farshot.runtimeconfig.json"))) return local;
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Farshot.slnx"))) dir = dir.Parent;
            string config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
            return Path.Combine(dir!.FullName, "src", "Farshot.Desktop", "bin", config, "net10.0", "farshot.dll");
        }
    }

    public sealed class Run
    {
        public Process Process = null!;
        public readonly StringBuilder Out = new(), Err = new();
        public int ExitCode => Process.ExitCode;
        public bool Wait(int ms)
        {
            if (!Process.WaitForExit(ms)) return false;
            // only the untimed wait also drains the redirected output
            Process.WaitForExit();
            return true;
        }
    }

    /// <summary>Starts farshot with the arguments; <paramref name="display"/> null runs it with no display at all.</summary>
    public Run Start(string? display, params string[] args) => StartIn(null, display, args);

    /// <summary>Starts farshot in a working folder of the test's choosing.</summary>
    public Run StartIn(string? workingDirectory, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        var run = new Run();
        run.Process = new Process { StartInfo = psi };
        run.Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (run.Out) run.Out.AppendLine(e.Data); };
        run.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run.Err) run.Err.AppendLine(e.Data); };
        run.Process.Start();
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    /// <summary>The game's window id on the display, or null.</summary>
    public string? FindWindow()
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--sync", "--name", "^Farshot$" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        try
        {
            using var p = Process.Start(psi)!;
            string outp = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10000);
            return outp.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>Runs an xdotool command on the display; false when xdotool is missing or fails.</summary>
    public bool XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // a polite stop lets the server remove its socket and lock files
            try { using var k = Process.Start("kill", ["-TERM", _xvfb.Id.ToString()]); k.WaitForExit(2000); } catch (System.ComponentModel.Win32Exception) { }
            if (!_xvfb.WaitForExit(3000)) { _xvfb.Kill(); _xvfb.WaitForExit(2000); }
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture> { }
