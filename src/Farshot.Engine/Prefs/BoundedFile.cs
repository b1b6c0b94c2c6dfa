using System.Runtime.InteropServices;

namespace Farshot.Engine;

/// <summary>
/// Reads the game's own small files: regular files only (a pipe would hang the start, a link to a device would
/// never end), up to a size limit, and says which of "missing", "not ours" or "could not be read right now" it was.
/// </summary>
public static unsafe class BoundedFile
{
    public enum Result
    {
        Ok,
        Missing,
        /// <summary>Not a regular file, or far too large to be one of ours: set it aside like a damaged file.</summary>
        NotAFile,
        /// <summary>A sharing or I/O error: says nothing about the contents, so never treat it as damage.</summary>
        Unreadable,
    }

    public static Result Read(string path, int maxBytes, out byte[] bytes, out string why)
    {
        bytes = [];
        why = "";
        if (FileType(path) is string odd) { why = odd; return Result.NotAFile; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            long length = fs.CanSeek ? fs.Length : -1;
            if (length > maxBytes) { why = $"is {length} bytes, more than a file of ours ever holds ({maxBytes})"; return Result.NotAFile; }
            // read to the end, but never past the limit: a device reports no length
            var buf = new byte[length > 0 ? (int)length + 1 : Math.Min(4096, maxBytes + 1)];
            int total = 0;
            while (true)
            {
                if (total == buf.Length)
                {
                    if (buf.Length > maxBytes) { why = $"holds more than a file of ours ever does ({maxBytes} bytes)"; return Result.NotAFile; }
                    Array.Resize(ref buf, (int)Math.Min((long)buf.Length * 2, maxBytes + 1L));
                }
                int got = fs.Read(buf, total, buf.Length - total);
                if (got == 0) break;
                total += got;
                if (total > maxBytes) { why = $"holds more than a file of ours ever does ({maxBytes} bytes)"; return Result.NotAFile; }
            }
            bytes = total == buf.Length ? buf : buf[..total];
            return Result.Ok;
        }
        catch (FileNotFoundException) { return Result.Missing; }
        catch (DirectoryNotFoundException) { return Result.Missing; }
        catch (UnauthorizedAccessException e) { why = e.Message; return Result.Unreadable; }
        catch (IOException e) { why = e.Message; return Result.Unreadable; }
    }

    /// <summary>Null for a regular file or none at all; else what it is instead.</summary>
    public static string? FileType(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (OperatingSystem.IsWindows()) return null;
        int mode;
        try
        {
            byte* status = stackalloc byte[512];
            if (Stat(path, status) != 0) return null;
            // the runtime's own file status: flags, then the mode with the file type in its top bits
            mode = ((int*)status)[1] & 0xF000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return mode switch
        {
            0x8000 or 0 => null,
            0x1000 => "is a pipe, not a file",
            0x2000 => "is a character device, not a file",
            0x6000 => "is a block device, not a file",
            0xC000 => "is a socket, not a file",
            0x4000 => "is a folder, not a file",
            _ => "is not a regular file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    /// <summary>Cuts text for a log line or a message: a hostile value is never echoed whole.</summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int keep = Math.Max(1, max - 1);
        if (char.IsHighSurrogate(text[keep - 1])) keep--;
        return text[..keep] + "…";
    }
}
