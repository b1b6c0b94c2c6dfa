namespace Farshot.Desktop.Tests;

/// <summary>The game's log file in a data folder, read while the game still writes it.</summary>
static class GameLog
{
    public static string Text(string dataDir)
    {
        try
        {
            using var f = new FileStream(Path.Combine(dataDir, "farshot.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(f).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>How often the text stands in the log so far (the file is kept across runs).</summary>
    public static int Count(string dataDir, string text)
    {
        var t = Text(dataDir);
        int n = 0;
        for (int i = t.IndexOf(text, StringComparison.Ordinal); i >= 0; i = t.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits until the text stands in the log at least <paramref name="count"/> times; a run that ends stops the wait.</summary>
    public static bool WaitFor(string dataDir, string text, int ms, DisplayFixture.Run? run = null, int count = 1)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end)
        {
            if (Count(dataDir, text) >= count) return true;
            if (run != null && run.Process.HasExited) { Thread.Sleep(100); return Count(dataDir, text) >= count; }
            Thread.Sleep(50);
        }
        return false;
    }
}
