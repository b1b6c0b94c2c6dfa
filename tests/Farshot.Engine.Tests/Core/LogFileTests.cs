/*
 * Writes through a world's log into a temporary folder and reads the resulting files back. The
 * tests cover the prefix on each line, a log path that cannot be opened and rotation by size. Each
 * test gets its own folder, deleted afterwards.
 */
using System.Text.RegularExpressions;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("farshot-log-").FullName;
    string LogPath => Path.Combine(_dir, "farshot.log");

    /// <summary>
    /// A folder that cannot be deleted is left behind, so cleanup does not turn a passing test into
    /// a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Each_line_of_the_file_carries_a_time_stamp_even_inside_a_long_message()
    {
        // The world is disposed at the end of this block, before the file is read.
        using (var w = new World(new WorldOptions { DataDirectory = _dir }))
        {
            w.Log.Info("first");
            w.Log.Error("exception in Update of x: boom\n   at a stack line\n   at another");
        }
        var lines = File.ReadAllLines(LogPath);
        // One line for the first message and three for the error, whose line breaks must each get
        // a new prefix.
        Assert.True(lines.Length >= 4);
        foreach (var line in lines) Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} #\d+ "), line);
        Assert.Contains(lines, l => l.EndsWith(" error: exception in Update of x: boom"));
    }

    [Fact]
    public void A_log_that_is_a_folder_leaves_standard_error_only_with_one_warning()
    {
        // A folder at the log's path makes opening it as a file fail.
        Directory.CreateDirectory(LogPath);
        using var w = new World(new WorldOptions { DataDirectory = _dir });
        w.Log.Info("still running");
        Assert.Equal(1, w.Log.Count("logging to standard error only", LogLevel.Warning));
        Assert.Null(w.Log.FilePath);
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_keeping_a_few_old_ones()
    {
        using var w = new World(new WorldOptions { DataDirectory = _dir });
        w.Log.MaxFileBytes = 4000;
        // At 56 characters or more each, these lines exceed 112,000 bytes, enough for over twenty
        // rotations, yet only three old files may remain.
        for (int i = 0; i < 2000; i++) w.Log.Info($"line {i} of a long run, padded to be a line of some length");
        var files = Directory.GetFiles(_dir, "farshot.log*").Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["farshot.log", "farshot.log.1", "farshot.log.2", "farshot.log.3"], files);
        // The margin allows for a line written just as the limit is reached.
        foreach (var f in files) Assert.True(new FileInfo(Path.Combine(_dir, f)).Length < 4000 + 200);
        Assert.Contains("line 1999 ", File.ReadAllText(LogPath));
    }
}
