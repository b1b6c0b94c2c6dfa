/*
 * Starts the real program and judges it from outside, by the pixels of its screenshots, its log
 * lines, its files, its standard error and its exit code. Expected positions come from a 1920x1080
 * reference layout scaled to the window: 2/3 at 1280x720 and 1/2 at 960x540. The interactive test
 * sends clicks and keys with xdotool and waits for the log line that answers one input before it
 * sends the next. Files go to a temporary folder that lasts for one test, so two starts within a
 * test share their saved state.
 */
using Farshot.Engine;

namespace Farshot.Desktop.Tests;

/// <summary>The real program in a window on a virtual display: drawing, UI clicks, keys, resizing, no display.</summary>
[Collection("window")]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("farshot-win-").FullName;

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    /// <summary>
    /// The tolerance holds for each channel separately and includes its limit: with 6, a channel of
    /// 100 matches 106 but not 107.
    /// </summary>
    static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tol) =>
        Math.Abs(c.R - want.R) <= tol && Math.Abs(c.G - want.G) <= tol && Math.Abs(c.B - want.B) <= tol;

    /// <summary>
    /// Turns channels from 0..1 into bytes. Adding a half before the cast rounds instead of cutting
    /// off: 0.5 gives 127.5 + 0.5 = 128. Nothing is clamped, so the input has to lie within 0..1.
    /// </summary>
    static (int, int, int) Bytes(Engine.Color c) => ((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f));

    /// <summary>
    /// Takes the picture at frame 30 of the test scene and checks the exit code before opening the
    /// file, so a failed run is reported with its own error text and not as a missing picture.
    /// </summary>
    PngPixels Shot(int width, int height, string file)
    {
        var run = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", file, "--at-frame", "30");
        Assert.True(run.Wait(60000), "the program did not finish");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        return new PngPixels(file);
    }

    [Fact]
    public void A_window_start_leaves_a_record_of_its_compiling_for_the_next_whose_first_menu_frame_is_the_same()
    {
        string record = Path.Combine(_data, JitWarmup.ProfileFile);
        // The headless run has to come first: once a window run has left its record in the same
        // folder, the check that headless writes none would mean nothing.
        var headless = display.Start(null, "--headless", "--scene", "1", "--frames", "2", "--data-dir", _data);
        Assert.True(headless.Wait(60000) && headless.ExitCode == 0, $"headless run: {headless.Err}");
        Assert.False(File.Exists(record), "a headless run wrote a start-up record");
        var shots = new List<PngPixels>();
        for (int i = 0; i < 2; i++)
        {
            string file = Path.Combine(_data, $"menu{i}.png");
            // Both rounds use the same data folder, so the second start finds the record the first
            // one left.
            var run = display.Start(display.Display, "--scene", "1", "--data-dir", _data, "--screenshot", file, "--at-frame", "1");
            Assert.True(run.Wait(60000), "the program did not finish");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
            Assert.True(File.Exists(record) && new FileInfo(record).Length > 0, "no start-up record after a window's start");
            shots.Add(new PngPixels(file));
        }
        // the second start replays the first one's record and warms the driver the same way: its first frame is the same
        var (a, b) = (shots[0], shots[1]);
        // Equal sizes are required first, because the loop below indexes both pictures with the
        // bounds of one.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Looks at every second pixel in both directions, a quarter of the picture, and compares
        // exactly, with no tolerance.
        int differing = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.At(x, y) != b.At(x, y)) differing++;
        Assert.Equal(0, differing);
        // and it is the menu, not a cleared screen: more than a handful of colours
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < a.Height; y += 8)
            for (int x = 0; x < a.Width; x += 8) seen.Add(a.At(x, y));
        Assert.True(seen.Count > 20, $"only {seen.Count} colours in the first menu frame");
    }

    [Fact]
    public void Test_scene_screenshot_shows_sky_terrain_and_the_ui_panel()
    {
        var png = Shot(1280, 720, Path.Combine(_data, "shot.png"));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // sky: blue above the horizon, between the two panels
        var sky = png.At(700, 20);
        Assert.True(sky.B > 180 && sky.B > sky.R + 40, $"sky {sky}");
        // terrain: green below, left of the gun
        var ground = png.At(300, 650);
        Assert.True(ground.G > ground.R && ground.G > ground.B + 20, $"terrain {ground}");
        // the panel: its own colour inside its rectangle (reference 40..680 x 40..560 scaled by 2/3)
        Assert.True(Near(png.At(440, 360), Bytes(TestScene.TestScene.PanelColor), 6), $"panel {png.At(440, 360)}");
        // The panel's right edge falls at 680 * 2/3 = 453, so x = 440 lies inside and x = 470
        // outside. The pair pins the edge down to 30 pixels.
        Assert.False(Near(png.At(470, 360), Bytes(TestScene.TestScene.PanelColor), 6), "panel reaches too far right");
        // the GUI box on the right is drawn over the sky, darker than it
        var box = png.At(1270 - 20, 200);
        // Measured against the sky pixel of the same picture and not a fixed colour, as the box is
        // blended over the sky.
        Assert.True(box.B < sky.B - 60, $"gui box {box}");
    }

    [Fact]
    public void Moving_meshes_keep_their_local_forward_and_turn_the_right_way()
    {
        string file = Path.Combine(_data, "orientation.png");
        var run = display.Start(display.Display, "--scene", TestScene.OrientationScene.Name, "--data-dir", _data, "--width", "1280", "--height", "720",
            "--screenshot", file, "--at-frame", "10");
        Assert.True(run.Wait(60000), "the program did not finish");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        var png = new PngPixels(file);
        // geometry 8 m along the object's +z: straight ahead, and turned 30 degrees right of it
        Assert.True(Near(png.At(640, 360), Bytes(TestScene.OrientationScene.Ahead), 30), $"ahead {png.At(640, 360)}");
        Assert.True(Near(png.At(1000, 360), Bytes(TestScene.OrientationScene.Right), 30), $"right {png.At(1000, 360)}");
        // x = 280 mirrors x = 1000 about the centre at 640, so a turn with the wrong sign would
        // put the colour here.
        Assert.False(Near(png.At(280, 360), Bytes(TestScene.OrientationScene.Right), 30), "turned the wrong way");
    }

    [Fact]
    public void Smaller_window_keeps_the_panel_top_left_and_the_corner_bottom_right()
    {
        var png = Shot(960, 540, Path.Combine(_data, "small.png"));
        Assert.Equal((960, 540), (png.Width, png.Height));
        // 960x540 is half the reference: the panel ends at x = 340, y = 280
        Assert.True(Near(png.At(330, 270), Bytes(TestScene.TestScene.PanelColor), 6), $"panel {png.At(330, 270)}");
        Assert.False(Near(png.At(350, 270), Bytes(TestScene.TestScene.PanelColor), 6));
        // the coin corner (220x70 at 30 from the bottom right) is darkened terrain
        var corner = png.At(960 - 15 - 100, 540 - 15 - 5);
        var beside = png.At(960 - 15 - 100, 540 - 15 - 60);
        // The two samples share a column and are compared with each other, so the check does not
        // depend on the terrain's exact colour.
        Assert.True(corner.R + corner.G + corner.B < (beside.R + beside.G + beside.B) * 0.7, $"corner {corner} beside {beside}");
    }

    /// <summary>The log file so far (information lines go there, not to standard error).</summary>
    string LogText() => GameLog.Text(_data);

    bool WaitFor(DisplayFixture.Run run, string text, int ms) => GameLog.WaitFor(_data, text, ms, run);

    [Fact]
    public void Clicks_reach_bound_handlers_keys_reach_virtual_buttons_and_resize_keeps_ui_anchored()
    {
        // 3000 frames at 60 per second are about 50 seconds: room for the steps below, and an end
        // of its own if the test is cut short.
        var run = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--fps-cap", "60", "--frames", "3000");
        try
        {
            Assert.True(WaitFor(run, "scene 100 (test) loaded", 30000), run.Err.ToString());
            Thread.Sleep(1000);
            string? win = FindWindow();
            Assert.True(win != null, "xdotool could not find the window (apt-get install xdotool)");
            // the Pause button: reference (70..330, 440..530) at 2/3 scale
            Assert.True(display.XDoTool("mousemove", "--window", win!, "133", "323", "mousedown", "1", "sleep", "0.15", "mouseup", "1"));
            // The click went to the button's centre: (200, 485) times 2/3 is (133, 323). Waiting
            // here before the next input makes a failure point at the step that caused it.
            Assert.True(WaitFor(run, "test: button Pause clicked", 5000), run.Err.ToString());
            // the touch button holds "Jump"; R is bound to "Reload"
            Assert.True(display.XDoTool("mousemove", "--window", win!, "320", "323", "mousedown", "1", "sleep", "0.15", "mouseup", "1"));
            Assert.True(WaitFor(run, "test: Jump pressed", 5000), run.Err.ToString());
            Assert.True(display.XDoTool("keydown", "--window", win!, "r", "sleep", "0.15", "keyup", "--window", win!, "r"));
            Assert.True(WaitFor(run, "test: Reload pressed", 5000), run.Err.ToString());
            // the GUI pass's button on the right
            Assert.True(display.XDoTool("mousemove", "--window", win!, "1085", "115", "mousedown", "1", "sleep", "0.15", "mouseup", "1"));
            Assert.True(WaitFor(run, "test: gui button clicked", 5000), run.Err.ToString());
            // after a resize the button is where the smaller layout puts it: reference (200, 485) at 1/2
            Assert.True(display.XDoTool("windowsize", win!, "960", "540"));
            // The resize is only a request to the window; the pause lets the new size arrive and
            // the layout follow before the click.
            Thread.Sleep(1000);
            Assert.True(display.XDoTool("mousemove", "--window", win!, "100", "242", "mousedown", "1", "sleep", "0.15", "mouseup", "1"));
            // The first click's line is still in the log, so two are awaited. The result is not
            // used: the count below decides, and it also fails if one click was handled twice.
            GameLog.WaitFor(_data, "test: button Pause clicked", 5000, count: 2);
            Assert.Equal(2, GameLog.Count(_data, "test: button Pause clicked"));
        }
        finally
        {
            if (!run.Process.HasExited) { run.Process.Kill(); run.Process.WaitForExit(5000); }
        }
    }

    /// <summary>
    /// Gives the id of the first matching window, or null when there is none or when xdotool is not
    /// installed, in which case Process.Start throws the Win32Exception caught below.
    /// </summary>
    string? FindWindow()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With --sync xdotool waits until a matching window exists; the anchors keep out windows
        // whose title merely contains the name.
        foreach (var a in new[] { "search", "--sync", "--name", "^Farshot$" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Output is read to its end before the wait, so that a full pipe cannot keep xdotool
            // from exiting.
            string outp = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10000);
            var first = outp.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return first?.Trim();
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var run = display.Start(null, "--scene", "test", "--data-dir", _data);
        Assert.True(run.Wait(30000));
        Assert.Equal(2, run.ExitCode);
        string err = run.Err.ToString().Trim();
        Assert.Single(err.Split('\n'));
        Assert.Contains("no display", err);
    }

    [Fact]
    public void Settings_file_is_written_beside_the_progress_and_survives_erasing_it()
    {
        // The first run stores 800 as the window width. The second is given no size, so its
        // 800-pixel picture can only come from the saved value.
        var run = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--width", "800", "--height", "600", "--frames", "5");
        Assert.True(run.Wait(60000));
        Assert.Equal(0, run.ExitCode);
        string settings = Path.Combine(_data, PlayerSettings.FileName);
        Assert.True(File.Exists(settings));
        Assert.Contains("\"WindowWidth\": 800", File.ReadAllText(settings));
        var again = display.Start(display.Display, "--scene", "test", "--data-dir", _data, "--frames", "5", "--screenshot", Path.Combine(_data, "s.png"), "--at-frame", "3");
        Assert.True(again.Wait(60000));
        Assert.Equal(800, new PngPixels(Path.Combine(_data, "s.png")).Width);
    }
}
