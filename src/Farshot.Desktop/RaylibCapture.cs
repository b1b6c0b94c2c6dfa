namespace Farshot.Desktop;

/// <summary>
/// raylib answers F12 by writing screenshot000.png into the folder that was current when the window opened. Ours
/// go to the data folder; so the window opens in a folder of its own that is gone right after, and raylib's copy
/// has nowhere to land.
/// </summary>
public static class RaylibCapture
{
    public static Scope Disarmed()
    {
        string before = Environment.CurrentDirectory;
        string scratch = Directory.CreateTempSubdirectory("farshot-nocapture-").FullName;
        Environment.CurrentDirectory = scratch;
        return new Scope(before, scratch);
    }

    public readonly struct Scope(string before, string scratch) : IDisposable
    {
        public void Dispose()
        {
            Environment.CurrentDirectory = before;
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
