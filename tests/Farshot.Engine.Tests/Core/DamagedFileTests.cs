/*
 * Puts broken, locked or unusual files where a world expects its saves, then checks what is
 * logged, kept and moved aside. Progress is read while the World is being constructed, so a test
 * must write the file before calling NewWorld. Content that cannot be used is renamed to a name
 * with ".corrupt-" in it, while a file that is merely locked stays where it is. Reopening the
 * directory with a second world shows what was really saved.
 */
using System.Diagnostics;
using System.Text;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

/// <summary>Saved files that are damaged, odd or busy: the game starts, and progress is never read over nor lost.</summary>
public sealed class DamagedFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("farshot-damaged-").FullName;
    string Progress => Path.Combine(_dir, "progress.prefs");

    /// <summary>
    /// A directory that cannot be deleted is left behind rather than failing a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    World NewWorld() => new(new WorldOptions { DataDirectory = _dir });

    /// <summary>
    /// Wraps entries in the saved layout, where every value is an object keyed by its type, such as
    /// {"int":3}.
    /// </summary>
    static byte[] Prefs(string inner) => Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + inner + "}}");

    /// <summary>
    /// In the first two cases Prefs adds its closing braces inside a string that is still open,
    /// where they are plain text; the bytes that follow close the document properly. Only the
    /// encoding is wrong: 0xC3 needs a continuation byte and 0x28 is not one, and 0xFF never occurs
    /// in UTF-8. The surrogate cases are valid bytes whose escapes name half a pair.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        // bytes that are not UTF-8, in a key and in a string; an escaped lone surrogate
        { "bad byte in a key", [.. Prefs("\"Coin"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\":{\"int\":1}}}")] },
        { "bad byte in a string", [.. Prefs("\"name\":{\"string\":\"a"), 0xFF, .. Encoding.UTF8.GetBytes("b\"}}}")] },
        { "lone surrogate in a string", Prefs("\"name\":{\"string\":\"\\ud800x\"}") },
        { "lone surrogate in a key", Prefs("\"\\udc00\":{\"int\":3}") },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Progress_that_cannot_be_decoded_is_set_aside_and_the_game_starts(string what, byte[] bytes)
    {
        File.WriteAllBytes(Progress, bytes);
        using (var w = NewWorld())
        {
            Assert.False(w.Prefs.HasKey("name"), what);
            Assert.True(w.Log.Contains("could not be read", LogLevel.Error), what);
            w.Prefs.SetInt("Levelnumber", 4);
            Assert.True(w.Prefs.Save());
        }
        var aside = Assert.Single(Directory.GetFiles(_dir, "progress.prefs.corrupt-*"));
        // The copy set aside must match byte for byte, so the old progress can still be recovered.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        using var again = NewWorld();
        Assert.Equal(4, again.Prefs.GetInt("Levelnumber"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    public void A_coin_balance_that_is_not_a_number_reads_zero_and_the_rest_stays(string value)
    {
        // 1e39 is a proper number but exceeds the float maximum of about 3.4e38. Just the one
        // entry is given up, with a warning that names it; its neighbour survives and the file is
        // not set aside.
        File.WriteAllBytes(Progress, Prefs($"\"CoinCollected\":{{\"float\":\"{value}\"}},\"Playlevels\":{{\"int\":3}}"));
        using var w = NewWorld();
        Assert.Equal(0f, w.Prefs.GetFloat("CoinCollected"));
        Assert.Equal(3, w.Prefs.GetInt("Playlevels"));
        Assert.True(w.Log.Contains("CoinCollected", LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_progress_file_held_by_another_process_is_neither_set_aside_nor_written_over()
    {
        File.WriteAllBytes(Progress, Prefs("\"Playlevels\":{\"int\":7}"));
        byte[] before = File.ReadAllBytes(Progress);
        // The exclusive handle stays open while the world loads and tries to save. Both are
        // disposed at the end of the block, which the later read of the file needs.
        using (new FileStream(Progress, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var w = NewWorld())
        {
            Assert.True(w.Log.Contains("could not be read", LogLevel.Error));
            w.Prefs.SetInt("Playlevels", 1);
            Assert.False(w.Prefs.Save());
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(Progress));
    }

    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the start on a worker so a hang fails the test instead of stalling the run.</summary>
    static T WithinSeconds<T>(Func<T> start, int seconds = 10)
    {
        // Opening a pipe can block until a writer appears, and reading /dev/zero never reaches an
        // end, so the wait needs a limit.
        var task = Task.Run(start);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the start hung");
        return task.Result;
    }

    [Theory]
    [InlineData("progress.prefs", "fifo")]
    [InlineData("progress.prefs", "zero")]
    [InlineData("settings.json", "fifo")]
    [InlineData("settings.json", "zero")]
    public void A_pipe_or_a_device_in_place_of_a_file_is_refused_in_one_line(string file, string kind)
    {
        // mkfifo and /dev/zero do not exist on Windows, so these cases pass there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_dir, file);
        if (kind == "fifo") MakeFifo(path); else File.CreateSymbolicLink(path, "/dev/zero");
        // The settings are loaded inside the worker too, since they may be the file that hangs.
        var (log, settings) = WithinSeconds(() =>
        {
            using var w = NewWorld();
            var s = PlayerSettings.Load(_dir, w.Log);
            return (w.Log.Lines, s);
        });
        Assert.Contains(log, l => l.Level != LogLevel.Info && l.Text.Contains(file) && l.Text.Contains(kind == "fifo" ? "pipe" : "device"));
        // With no readable settings the sensitivity falls back to 1.
        Assert.Equal(1f, settings.MouseSensitivity);
        // the odd entry is out of the way, so the next save makes a real file
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(_dir, file + ".corrupt-*"));
    }

    [Fact]
    public void A_file_far_larger_than_ours_is_not_read_whole()
    {
        // Setting the length makes a file ten bytes over the limit without writing any content.
        using (var f = new FileStream(Progress, FileMode.Create)) f.SetLength(PrefsStore.MaxFileBytes + 10);
        using var w = NewWorld();
        Assert.True(w.Log.Contains("more than a file of ours", LogLevel.Error));
        Assert.Single(Directory.GetFiles(_dir, "progress.prefs.corrupt-*"));
    }
}
