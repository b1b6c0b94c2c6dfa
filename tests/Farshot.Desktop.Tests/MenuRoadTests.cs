using System.Diagnostics;
using System.Text.Json;

namespace Farshot.Desktop.Tests;

/// <summary>
/// The player's road through the real window, with clicks and keys: splash, consent, loading, menu, shop (buy and
/// select a gun), mission list, mission 1 played to a win by the bot, home to the menu; then the program is stopped and
/// started again, and what was bought, chosen, answered and won is still there: mission 2 starts from the list.
/// </summary>
[Collection("window")]
public sealed class MenuRoadTests(DisplayFixture display) : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("farshot-road-").FullName;

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    string LogText() => GameLog.Text(_data);

    bool WaitFor(DisplayFixture.Run run, string text, int ms) => GameLog.WaitFor(_data, text, ms, run);

    bool WaitForCount(DisplayFixture.Run run, string text, int count, int ms) => GameLog.WaitFor(_data, text, ms, run, count);

    int Occurrences(string text) => GameLog.Count(_data, text);

    static void Stop(DisplayFixture.Run run)
    {
        if (run.Process.HasExited) return;
        using (var k = Process.Start("kill", ["-TERM", run.Process.Id.ToString()])) k.WaitForExit(5000);
        if (!run.Wait(20000)) run.Process.Kill();
    }

    // window pixels at 1280 x 720 of the menu's 1920 x 1080 layout
    void Click(string win, int x, int y) =>
        Assert.True(display.XDoTool("mousemove", "--window", win, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.12", "mouseup", "1"));

    void Key(string win, string key) => Assert.True(display.XDoTool("key", "--window", win, key));

    Dictionary<string, JsonElement> Progress()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "progress.prefs")));
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    static string Value(Dictionary<string, JsonElement> v, string key) =>
        v.TryGetValue(key, out var e) ? e.EnumerateObject().First().Value.ToString() : "(absent)";

    [Fact]
    public void Consent_shop_purchase_selection_and_a_won_mission_survive_a_restart()
    {
        // the bot only plays the gameplay scenes: the menus are the test's clicks and keys
        var run = display.Start(display.Display, "--data-dir", _data, "--ads", "off", "--fps-cap", "60", "--autoplay");
        try
        {
            Assert.True(WaitFor(run, "scene 0 (splash) loaded", 30000), run.Err.ToString());
            Assert.True(WaitFor(run, "scene 1 (menu) loaded", 10000), run.Err.ToString());
            Thread.Sleep(800);
            string win = display.FindWindow() ?? throw new InvalidOperationException("xdotool could not find the window");

            // consent by keyboard: the first Enter puts the focus on ACCEPT, the second presses it
            Key(win, "Return");
            Thread.Sleep(300);
            Key(win, "Return");
            Thread.Sleep(5000);
            Click(win, 233, 287);                       // GUN SHOP
            Thread.Sleep(600);
            Click(win, 273, 236);                       // the Norince CQ row: a closer look
            Thread.Sleep(400);
            Click(win, 403, 236);                       // BUY 300
            Assert.True(WaitFor(run, "Norince CQ    Pay 300", 5000), LogText());
            Thread.Sleep(400);
            Click(win, 403, 236);                       // SELECT
            Thread.Sleep(600);
            Click(win, 1053, 669);                      // CHOOSE MISSION
            Thread.Sleep(800);
            Click(win, 181, 219);                       // MISSION 1
            Assert.True(WaitFor(run, "scene 2 (", 10000), LogText());
            Assert.True(WaitFor(run, "Level_Number_1_Complete", 90000), LogText());
            Thread.Sleep(1000);
            Click(win, 640, 505);                       // HOME on the complete panel
            Assert.True(WaitForCount(run, "scene 1 (menu) loaded", 2, 10000), LogText());
        }
        finally { Stop(run); }

        var saved = Progress();
        Assert.Equal("1", Value(saved, "GDPRPenal"));
        Assert.Equal("1", Value(saved, "AdmobGdpr"));
        // 350 granted, 300 paid, and 50 for each soldier hit past 99 damage in mission 1
        Assert.True(float.Parse(Value(saved, "CoinCollected")) >= 50f + 3 * 50f, Value(saved, "CoinCollected"));
        Assert.Equal("1", Value(saved, "Norince CQ"));
        Assert.Equal("2", Value(saved, "GunBuyItem"));
        Assert.Equal("1", Value(saved, "Gunslteded"));
        Assert.Equal("1", Value(saved, "ChooseGun"));
        Assert.Equal("0", Value(saved, "Levelnumber"));
        // mission 1 won: mission 2 opens
        Assert.Equal("1", Value(saved, "Playlevels"));

        // started again: no consent question, straight to the loading panel, and nothing granted twice
        string shot = Path.Combine(_data, "again.png");
        var again = display.Start(display.Display, "--data-dir", _data, "--ads", "off", "--scene", "1", "--screenshot", shot, "--at-frame", "40");
        Assert.True(again.Wait(60000), "the second run did not finish");
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Err}");
        var png = new PngPixels(shot);
        // the consent panel's orange ACCEPT button would be here; the loading panel is plain dark there
        var (r, g, b) = png.At(500, 455);
        Assert.True(r < 60 && g < 60 && b < 60, $"({r}, {g}, {b}) at the consent button's place");
        // the loading bar has started filling
        var bar = png.At(330, 373);
        Assert.True(bar.R > 180 && bar.G > 100 && bar.B < 90, $"loading bar at {bar}");
        var after = Progress();
        Assert.Equal(Value(saved, "CoinCollected"), Value(after, "CoinCollected"));
        Assert.Equal("1", Value(after, "Norince CQ"));
        Assert.Equal("1", Value(after, "Playlevels"));

        // and once more, through the shop to the mission list: mission 2 is open and starts as the second mission
        // the log file is kept across runs: count from here
        int menus = Occurrences("scene 1 (menu) loaded"), missions = Occurrences("scene 2 (");
        var third = display.Start(display.Display, "--data-dir", _data, "--ads", "off", "--fps-cap", "60");
        try
        {
            Assert.True(WaitForCount(third, "scene 1 (menu) loaded", menus + 1, 30000), LogText());
            Thread.Sleep(5500);                         // the loading panel
            string win = display.FindWindow() ?? throw new InvalidOperationException("xdotool could not find the window");
            Click(win, 233, 226);                       // PLAY: the gun shop comes first
            Thread.Sleep(800);
            Click(win, 403, 236);                       // SELECT the Norince CQ bought in the first run
            Thread.Sleep(600);
            Click(win, 1053, 669);                      // CHOOSE MISSION
            Thread.Sleep(800);
            Click(win, 411, 219);                       // MISSION 2
            Assert.True(WaitForCount(third, "scene 2 (", missions + 1, 10000), LogText());
        }
        finally { Stop(third); }
        Assert.Equal("1", Value(Progress(), "Levelnumber"));
    }
}
