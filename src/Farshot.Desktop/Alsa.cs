using System.Runtime.InteropServices;

namespace Farshot.Desktop;

/// <summary>The sound library writes its own complaints to standard error (a machine without a sound card gets a
/// screenful); the game says "no audio device" once in its log instead.</summary>
public static unsafe class Alsa
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
