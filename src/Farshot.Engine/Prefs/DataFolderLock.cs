namespace Farshot.Engine;

/// <summary>
/// One running game per data folder: two would race on the same files and lose progress. Held as an exclusive
/// lock on a file in the folder for the life of the process; the system drops it when the process ends, however.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "farshot.lock";
    readonly FileStream _held;

    DataFolderLock(FileStream held) => _held = held;

    /// <summary>The lock, or null with <paramref name="why"/> when another game holds the folder (or it cannot be locked).</summary>
    public static DataFolderLock? TryTake(string dir, out string why, out bool heldByAnother)
    {
        why = "";
        heldByAnother = false;
        string path = Path.Combine(dir, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException e)
        {
            heldByAnother = true;
            why = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            why = e.Message;
            return null;
        }
    }

    public void Dispose() => _held.Dispose();
}
