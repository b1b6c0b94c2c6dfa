using System.Runtime.InteropServices;

namespace Farshot.Desktop;

/// <summary>The X display, asked directly: whether it answers before the window opens, and a last word when it goes away.</summary>
public static unsafe class X11
{
    const string Lib = "libX11.so.6";

    // a pointer, not a string: a call that needs no marshalling is precompiled, one that does is compiled at start
    [DllImport(Lib)] static extern IntPtr XOpenDisplay(byte* name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    static IntPtr _held;

    /// <summary>
    /// Null when the display answers; else one line saying it does not. With <paramref name="hold"/> the connection
    /// stays open until <see cref="Release"/>: a server with no other client (Xvfb) resets when its last one leaves,
    /// and the window would wait for that reset.
    /// </summary>
    public static string? Probe(string display, bool hold = false)
    {
        IntPtr d;
        try
        {
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* p = name) d = XOpenDisplay(p);
        }
        catch (DllNotFoundException) { return "the X library (libX11) is missing; install the X and OpenGL libraries, or run with --headless"; }
        if (d == IntPtr.Zero)
            return $"cannot reach the display '{Engine.BoundedFile.Cut(display, 40)}' (no X server answers there); run with --headless to play without one";
        if (hold && _held == IntPtr.Zero) _held = d;
        else XCloseDisplay(d);
        return null;
    }

    /// <summary>Closes the connection a probe held, once the window has its own.</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    static Action? _lost;

    /// <summary>Runs <paramref name="onLost"/> when the display connection breaks; the X library then ends the process (exit code 1).</summary>
    public static void OnConnectionLost(Action? onLost)
    {
        _lost = onLost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { XSetIOErrorHandler(onLost == null ? null : &ConnectionLost); }
        catch (DllNotFoundException) { }
    }

    [UnmanagedCallersOnly]
    static int ConnectionLost(IntPtr display)
    {
        try
        {
            Console.Error.WriteLine("farshot: the display connection was lost; progress and settings saved");
            _lost?.Invoke();
        }
        catch (Exception e) { Console.Error.WriteLine($"farshot: saving after the display was lost failed: {e.Message}"); }
        return 0;
    }
}
