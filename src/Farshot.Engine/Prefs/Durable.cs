using System.Runtime.InteropServices;

namespace Farshot.Engine;

/// <summary>Replaces a file by a flushed temporary one so that a power cut keeps either the old or the new file.</summary>
public static class Durable
{
    public static void Replace(string tmp, string path)
    {
        File.Move(tmp, path, true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>The rename lives in the folder: flush it too. Best effort; a folder that cannot be flushed is left.</summary>
    public static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(dir, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "fsync")]
    static extern int Fsync(int fd);
    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
