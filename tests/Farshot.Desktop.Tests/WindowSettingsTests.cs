/*
 * Runs the real program as a child process and checks what it leaves behind: exit code, log,
 * settings file, progress and screenshots. Runs that must still be alive when the test acts get a
 * huge frame count, so they end by a signal, a kill or the loss of their display. The tests wait
 * for the log to report a loaded scene before acting, then read the files once the process is
 * gone. LostDisplayTests starts an X server of its own because it has to kill it.
 */
using System.Diagnostics;
using Farshot.Engine;

namespace Farshot.Desktop.Tests;

/// <summary>The window and the player's settings: command line over saved values, saves on signals, screenshots.</summary>
[Collection("window")]
public sealed class WindowSettingsTests(DisplayFixture display) : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("farshot-wset-").FullName;
    /// <summary>
    /// A working folder apart from the data folder, so that a file written to the wrong one of the
    /// two can be told from a right one.
    /// </summary>
    readonly string _cwd = Directory.CreateTempSubdirectory("farshot-cwd-").FullName;
    string SettingsFile => Path.Combine(_data, PlayerSettings.FileName);

    public void Dispose()
    {
        // The try sits inside the loop, so a folder that cannot be deleted yet does not keep the
        // other from being removed.
        foreach (var d in new[] { _data, _cwd }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    string LogText() => GameLog.Text(_data);

    bool LogShows(string text, int ms) => GameLog.WaitFor(_data, text, ms);

    /// <summary>
    /// Does nothing to a process that has already ended, so it can stand in a finally block after a
    /// normal exit too. The wait gives the process time to let go of its files before Dispose
    /// deletes the folders.
    /// </summary>
    static void Kill(DisplayFixture.Run run) { if (!run.Process.HasExited) { run.Process.Kill(); run.Process.WaitForExit(5000); } }

    [Fact]
    public void A_size_on_the_command_line_beats_a_saved_fullscreen_for_that_run_only()
    {
        // The saved size differs from the 800x600 asked for below, so a picture of any other size
        // shows that the saved values won.
        File.WriteAllText(SettingsFile, """{ "Fullscreen": true, "WindowWidth": 1000, "WindowHeight": 700 }""");
        string shot = Path.Combine(_data, "s.png");
        var run = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--width", "800", "--height", "600", "--screenshot", shot, "--at-frame", "3");
        Assert.True(run.Wait(60000));
        Assert.True(run.ExitCode == 0, run.Err.ToString());
        var png = new PngPixels(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        var saved = PlayerSettings.Load(_data, new World().Log);
        Assert.True(saved.Fullscreen, "the saved choice stays for the next plain start");
    }

    [Fact]
    public void A_signal_to_the_window_saves_progress_and_settings_and_ends_with_the_usual_code()
    {
        // killed in its first seconds, before any periodic flush: the mission's level index must still be kept
        var run = display.Start(display.Display, "--mission", "3", "--data-dir", _data, "--width", "640", "--height", "480", "--frames", "1000000");
        try
        {
            // The signal must come after the mission has loaded, since the level index checked at
            // the end belongs to that load.
            Assert.True(LogShows(") loaded", 30000), run.Err.ToString());
            // With no settings file at this point, the one read after the exit can only have been
            // written later, on the way out.
            Assert.False(File.Exists(SettingsFile));
            // Process.Kill would send SIGKILL, which a program cannot handle; the kill command
            // sends SIGTERM, which gives it the chance to save.
            using (var k = Process.Start("kill", ["-TERM", run.Process.Id.ToString()])) k.WaitForExit(5000);
            Assert.True(run.Wait(20000), "the window did not close on the signal");
            // By shell convention a death by signal is reported as 128 plus its number, and
            // SIGTERM is 15: 128 + 15 = 143.
            Assert.Equal(143, run.ExitCode);
        }
        finally { Kill(run); }
        Assert.Contains("\"WindowWidth\": 640", File.ReadAllText(SettingsFile));
        using var world = new World(new WorldOptions { DataDirectory = _data });
        // The stored index counts from zero, so mission 3 is kept as 2.
        Assert.Equal(2, world.Prefs.GetInt("Levelnumber"));
    }

    [Fact]
    public void A_changed_setting_is_saved_at_once_not_only_at_exit()
    {
        var run = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--frames", "1000000");
        try
        {
            Assert.True(LogShows("(test) loaded", 30000), run.Err.ToString());
            Thread.Sleep(500);
            string? win = display.FindWindow();
            Assert.True(win != null, "xdotool could not find the window");
            // The key is held for 0.15 s, about nine frames at 60 per second, so that press and
            // release do not arrive together.
            Assert.True(display.XDoTool("keydown", "--window", win!, "F11", "sleep", "0.15", "keyup", "--window", win!, "F11"));
            var end = DateTime.UtcNow.AddSeconds(10);
            bool saved = false;
            while (DateTime.UtcNow < end && !saved)
            {
                // The game may be writing the file at this very moment; an IOException only means
                // another try 100 ms later, until the ten seconds are up.
                try { saved = File.Exists(SettingsFile) && File.ReadAllText(SettingsFile).Contains("\"Fullscreen\": true"); }
                catch (IOException) { }
                Thread.Sleep(100);
            }
            Assert.True(saved, "the fullscreen toggle was not saved while the game ran");
            // Only a process that is still running proves that the save did not come from the exit
            // path, so this stands before the kill.
            Assert.False(run.Process.HasExited);
        }
        finally { Kill(run); }
    }

    [Fact]
    public void F12_writes_into_the_data_folder_and_nowhere_else()
    {
        var run = display.StartIn(_cwd, display.Display, "--scene", "test", "--data-dir", _data, "--frames", "1000000");
        try
        {
            Assert.True(LogShows("(test) loaded", 30000), run.Err.ToString());
            Thread.Sleep(500);
            string? win = display.FindWindow();
            Assert.True(win != null, "xdotool could not find the window");
            Assert.True(display.XDoTool("keydown", "--window", win!, "F12", "sleep", "0.15", "keyup", "--window", win!, "F12"));
            Assert.True(LogShows("screenshot ", 10000));
            // Leaves time for the picture to be finished, and for a stray copy elsewhere to turn
            // up, before the folders are counted.
            Thread.Sleep(1000);
        }
        finally { Kill(run); }
        Assert.Single(Directory.GetFiles(Path.Combine(_data, "screenshots"), "*.png"));
        Assert.Empty(Directory.GetFiles(_cwd));
        // GetFiles does not look into subfolders, so this covers the top of the data folder and
        // not the screenshots folder checked above.
        Assert.Empty(Directory.GetFiles(_data, "screenshot*.png"));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_exit_2()
    {
        // An ordinary file stands where the path needs a folder. That makes the write fail even
        // for root, whom missing permissions would not stop.
        string blocker = Path.Combine(_data, "a-file");
        File.WriteAllText(blocker, "");
        var run = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--screenshot", Path.Combine(blocker, "s.png"), "--at-frame", "2");
        Assert.True(run.Wait(60000));
        Assert.Equal(2, run.ExitCode);
        // Without the trim, the newline at the end would split off an empty second entry and the
        // single-line check would fail.
        string err = run.Err.ToString().Trim();
        Assert.Single(err.Split('\n'));
        Assert.Contains("could not write the screenshot", err);
    }
}

/// <summary>A display that goes away under the running game: progress and settings are saved on the way out.</summary>
public sealed class LostDisplayTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("farshot-lost-").FullName;

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    [Fact]
    public void Losing_the_display_saves_progress_and_settings()
    {
        // Takes the first number from 600 up with neither a lock file nor a socket: if 600 has
        // either, 601 is tried next.
        int n = 600;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "800x600x24", "-nolisten", "tcp"]) { UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            // The socket shows that the server is coming up. The loop waits at most 100 times 50
            // ms, five seconds, and does not fail by itself.
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            Thread.Sleep(300);
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { DisplayFixture.ProgramPath, "--mission", "3", "--data-dir", _data, "--width", "640", "--height", "480", "--frames", "1000000" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{n}";
            using var game = Process.Start(psi)!;
            // Both redirected streams are drained in the background; a full pipe would block the
            // game and it could not end.
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            string log = Path.Combine(_data, "farshot.log");
            var end = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < end && !(File.Exists(log) && ReadShared(log).Contains("loaded"))) Thread.Sleep(100);
            Thread.Sleep(500);
            // Killed only after the wait for the load, because the level index has to be set
            // before there is progress to save.
            xvfb.Kill();
            Assert.True(game.WaitForExit(20000), "the game did not end when its display went away");
            Assert.NotEqual(0, game.ExitCode);
        }
        finally
        {
            // Needed when a step before the kill throws; otherwise the server would outlive the
            // test and keep its display number.
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        using var world = new World(new WorldOptions { DataDirectory = _data });
        Assert.Equal(2, world.Prefs.GetInt("Levelnumber"));
        Assert.Contains("\"WindowWidth\": 640", File.ReadAllText(Path.Combine(_data, PlayerSettings.FileName)));
    }

    static string ReadShared(string path)
    {
        // Sharing write access lets the log be read while the game still has it open for writing.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }
}
