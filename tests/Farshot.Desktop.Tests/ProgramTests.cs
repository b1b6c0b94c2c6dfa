/*
 * Starts farshot as a child process through DisplayFixture and judges it from outside, by exit
 * code, standard output, standard error and the log file. Nearly all runs are headless with no
 * display; only the unreachable display test names one. Each test works in its own data folder,
 * and some open a World on that folder after the process has ended to read what it saved. Tests
 * that need a running game wait for "loaded" in the log before they act.
 */
using System.Diagnostics;
using Farshot.Engine;

namespace Farshot.Desktop.Tests;

/// <summary>The program as a process: two instances, signals, a display nobody serves, a log that cannot be written.</summary>
[Collection("window")]
public sealed class ProgramTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so every test starts with an empty folder: no
    /// log, progress or lock from another.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("farshot-prog-").FullName;

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    string LogText() => GameLog.Text(_data);

    bool LogShows(string text, int ms) => GameLog.WaitFor(_data, text, ms);

    /// <summary>
    /// Used in finally blocks, so a failed assertion leaves no endless run behind. The wait lets
    /// the process go before its folder is reused or deleted.
    /// </summary>
    static void Kill(DisplayFixture.Run run) { if (!run.Process.HasExited) { run.Process.Kill(); run.Process.WaitForExit(5000); } }

    static void Signal(Process p, string signal)
    {
        using var k = Process.Start("kill", [$"-{signal}", p.Id.ToString()]);
        k.WaitForExit(5000);
    }

    /// <summary>
    /// Call it after Wait has returned true, which also drains the redirected output. Empty output
    /// splits into one entry too, so this alone does not prove that a line was written.
    /// </summary>
    static string OneLine(DisplayFixture.Run run)
    {
        string err;
        // The output handler appends on another thread under the same lock.
        lock (run.Err) err = run.Err.ToString().Trim();
        Assert.Single(err.Split('\n'));
        return err;
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_says_so_and_exits_2()
    {
        // The huge frame count keeps this instance alive, holding the folder, until it is killed.
        var first = display.Start(null, "--headless", "--frames", "100000000", "--data-dir", _data);
        try
        {
            Assert.True(LogShows("loaded", 30000), "the first instance did not start");
            var second = display.Start(null, "--headless", "--frames", "5", "--data-dir", _data);
            Assert.True(second.Wait(30000));
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("another farshot is running with the data folder", OneLine(second));
            Assert.False(first.Process.HasExited);
        }
        finally { Kill(first); }
        // the lock goes with its process
        var third = display.Start(null, "--headless", "--frames", "5", "--data-dir", _data);
        Assert.True(third.Wait(30000));
        Assert.Equal(0, third.ExitCode);
    }

    /// <summary>
    /// The codes are 128 plus the signal number: TERM is 15, INT is 2 and HUP is 1.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_signal_saves_progress_and_ends_with_the_usual_code(string signal, int code)
    {
        // --mission writes the level index; without a save it would be lost with the process (the tiny frame
        // time keeps the game clock short of the periodic flush)
        var run = display.Start(null, "--headless", "--mission", "3", "--frames", "100000000", "--frame-time", "0.000001", "--data-dir", _data);
        try
        {
            Assert.True(LogShows("loaded", 30000), "the game did not start");
            Signal(run.Process, signal);
            Assert.True(run.Wait(20000), "the game did not stop on the signal");
            Assert.Equal(code, run.ExitCode);
        }
        finally { Kill(run); }
        using var world = new World(new WorldOptions { DataDirectory = _data });
        // Missions count from 1 on the command line but from 0 in the saved index, so mission 3 is
        // stored as 2.
        Assert.Equal(2, world.Prefs.GetInt("Levelnumber"));
    }

    [Fact]
    public void The_bot_plays_a_mission_headless_and_the_run_ends_with_its_outcome_on_the_summary_line()
    {
        // No frame count is given: the run has to end through the mission's outcome.
        var run = display.Start(null, "--headless", "--mission", "1", "--autoplay", "--seed", "3", "--data-dir", _data);
        try
        {
            Assert.True(run.Wait(120000), "the bot's run did not end by itself");
            Assert.Equal(0, run.ExitCode);
            string summary;
            lock (run.Out) summary = run.Out.ToString();
            Assert.Contains("mission=won", summary);
            Assert.Contains("bot=won", summary);
            Assert.Contains("kills=3/3", summary);
        }
        finally { Kill(run); }
        // and the win unlocked the next mission, as a player's would
        using var world = new World(new WorldOptions { DataDirectory = _data });
        Assert.Equal(1, world.Prefs.GetInt("Playlevels"));
    }

    [Fact]
    public void A_display_nobody_serves_gets_one_line_and_exit_2()
    {
        // Looks for a number without a socket file, so that connecting to it must fail.
        int n = 900;
        while (File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        var run = display.Start($":{n}", "--scene", "test", "--data-dir", _data, "--frames", "5");
        Assert.True(run.Wait(30000));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"cannot reach the display ':{n}'", OneLine(run));
    }

    [Fact]
    public void A_log_file_that_is_a_folder_leaves_one_warning_and_the_game_runs()
    {
        // A folder in the log's place makes opening the file fail whatever the user's permissions,
        // even for root.
        Directory.CreateDirectory(Path.Combine(_data, "farshot.log"));
        var run = display.Start(null, "--headless", "--frames", "5", "--data-dir", _data);
        Assert.True(run.Wait(30000));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("logging to standard error only", OneLine(run));
        Assert.Contains("frames=5", run.Out.ToString());
    }

    [Fact]
    public void Standard_error_carries_warnings_and_errors_only()
    {
        var run = display.Start(null, "--headless", "--frames", "200", "--data-dir", _data);
        Assert.True(run.Wait(30000));
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Err.ToString().Trim());
        // The log must have content, so the silence on standard error does not come from a game
        // that logged nothing.
        Assert.Contains("loaded", LogText());
    }

    [Fact]
    public void Command_line_errors_are_one_line_exit_2_and_never_echo_a_huge_value()
    {
        // Long enough to show an echo, yet below the 128 KiB that Linux allows for a single
        // argument.
        var run = display.Start(null, "--headless", "--scene", new string('x', 100_000), "--data-dir", _data);
        Assert.True(run.Wait(30000));
        Assert.Equal(2, run.ExitCode);
        Assert.True(OneLine(run).Length < 200);
        var empty = display.Start(null, "--headless", "--data-dir", "");
        Assert.True(empty.Wait(30000));
        Assert.Equal(2, empty.ExitCode);
        Assert.Contains("--data-dir", OneLine(empty));
    }

    [Fact]
    public void A_soak_visits_every_scene_and_gives_the_bot_missions_without_an_exception()
    {
        // ten simulated minutes: every scene once, then the monkey's picks with a mission for the bot now and then
        var run = display.Start(null, "--headless", "--soak", "10", "--seed", "1", "--data-dir", _data);
        Assert.True(run.Wait(120000));
        Assert.Equal(0, run.ExitCode);
        // Single also fails when the report line is missing or printed twice.
        string report = run.Out.ToString().Split('\n').Single(l => l.StartsWith("soak:"));
        Assert.Contains("exceptions=0", report);
        // The back-reference demands that both numbers agree: 5/5 passes, 4/5 does not. The
        // trailing space keeps 5/51 from matching.
        Assert.Matches(@"scenes=(\d+)/\1 ", report);
        Assert.Matches(@"managed_mb_start=\d+\.\d managed_mb_warm=\d+\.\d managed_mb_end=\d+\.\d", report);
        // At least one mission was given and one won, and none was left unfinished; losses may be
        // any number.
        Assert.Matches(@"missions=[1-9]\d*/10 \([\d,]+\) bot_won=[1-9]\d* bot_lost=\d+ bot_unfinished=0 ", report);
    }
}
