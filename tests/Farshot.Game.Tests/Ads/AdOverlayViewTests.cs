/*
 * Checks what the ad overlay puts on screen by reading the GUI command list left by the last
 * frame, not by rendering anything. A test scripts the networks, readies the front, asks for an ad
 * or a banner, steps frames, then looks for labels, buttons and fills in that list. Clicks go
 * through scripted input, so the drawn button itself is exercised. Two tests also measure the
 * bytes allocated on the test's thread and require zero, which only holds once earlier frames have
 * warmed the code up.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Platform.MobileAds;

namespace Farshot.Game.Tests.Ads;

public class AdOverlayViewTests : AdTest
{
    /// <summary>
    /// Returns the first match in drawing order; a null text matches a command of that kind
    /// whatever it says. The result is null when nothing matches, so callers assert on it before
    /// reading Value.
    /// </summary>
    GuiCommand? Find(GuiCommandKind kind, string? text = null)
    {
        foreach (var c in World.Gui.Commands)
            if (c.Kind == kind && (text == null || c.Text == text)) return c;
        return null;
    }

    /// <summary>
    /// Press and release each get a frame of their own, because input is read once the frame runs;
    /// doing both before a single step would leave no frame in which the button is down.
    /// </summary>
    void Click(Rect r)
    {
        World.Input.Script.MousePosition = r.Center;
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step();
    }

    [Fact]
    public void Full_screen_ad_covers_the_screen_counts_down_and_closes_from_its_drawn_button()
    {
        Admob.Script.Show = _ => ShowDecision.PlayerDecides;
        Admob.Settings.InterstitialSeconds = 2f;
        ReadyFront();
        Assert.True(Handler.ShowInterstitial());
        Run.Step();
        // a flat fill over the whole screen, nearly opaque: the game behind does not show through the ad
        var shade = Find(GuiCommandKind.Texture);
        Assert.NotNull(shade);
        Assert.Equal(new Rect(0, 0, World.Screen.Width, World.Screen.Height), shade!.Value.Rect);
        Assert.True(shade.Value.Color.A > 0.9f, $"shade alpha {shade.Value.Color.A}");
        Assert.NotNull(Find(GuiCommandKind.Label, "Close in 2 s"));
        Assert.Null(Find(GuiCommandKind.Button, "Close"));

        Run.StepSeconds(2.1f);
        var close = Find(GuiCommandKind.Button, "Close");
        Assert.NotNull(close);
        Click(close!.Value.Rect);
        Assert.Null(Overlay.Current);
        // The list still describes the frame of the click, so another frame is drawn before
        // looking for the shade.
        Run.Step();
        Assert.Null(Find(GuiCommandKind.Texture));
    }

    [Fact]
    public void An_interstitial_loaded_earlier_is_shown_and_drawn_counting_down_in_a_frame_that_makes_nothing()
    {
        Admob.Script.Show = _ => ShowDecision.PlayerDecides;
        Admob.Settings.InterstitialSeconds = 2f;
        ReadyFront();
        // one show to its close first: the code's first run makes its one-off caches, and the unit loads again
        Assert.True(Handler.ShowInterstitial());
        Run.StepSeconds(2.1f);
        Assert.True(Overlay.PressClose());
        Settle(10);
        // Taken after the warm-up show, so the later check counts only the measured one.
        var first = Overlay.FullScreenShown;

        // as on a result screen: the frame the show is asked in, drawn and ended with the networks' answers
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool shown = Handler.ShowInterstitial();
        Run.Step();
        // The reading closes before any assert or search runs, since those may allocate on this
        // same thread and would be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shown);
        Assert.Equal(first + 1, Overlay.FullScreenShown);
        Assert.NotNull(Find(GuiCommandKind.Label, "Close in 2 s"));
        Assert.NotNull(Find(GuiCommandKind.Label, "Ad · ADMOB"));
        Assert.Equal(0, bytes);
        // and it still runs its time and closes as before
        Run.StepSeconds(2.1f);
        Assert.True(Overlay.PressClose());
        Assert.Null(Overlay.Current);
    }

    [Fact]
    public void Showing_banners_are_drawn_at_their_places_and_hidden_ones_are_not()
    {
        ReadyFront();
        Front.ShowBannerAdmob(true);
        Settle(10);
        var drawn = Overlay.Banners.Where(b => b.Showing).ToList();
        Assert.NotEmpty(drawn);
        foreach (var slot in drawn)
        {
            var (x, y, w, h) = AdOverlay.Place(slot, World.Screen.Width, World.Screen.Height);
            Assert.Contains(World.Gui.Commands.ToArray(), c => c.Kind == GuiCommandKind.Button && c.Rect == new Rect(x, y, w, h));
        }
        Front.ShowBannerAdmob(false);
        Settle(10);
        int buttons = World.Gui.Commands.ToArray().Count(c => c.Kind == GuiCommandKind.Button);
        // Compared with the overlay's own count instead of zero: the equality holds for whatever
        // banners remain, and with no full-screen ad up there is no Close button to add to it.
        Assert.Equal(Overlay.ShowingBannerCount(), buttons);
    }

    [Fact]
    public void Drawing_showing_banners_frame_after_frame_makes_nothing()
    {
        ReadyFront();
        Front.ShowBannerAdmob(true);
        Settle(10);
        Assert.True(Overlay.ShowingBannerCount() > 0);
        // These frames are warm-up and stay outside the measurement; the 120 that follow must
        // allocate nothing in total.
        Run.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(World.Gui.Commands.ToArray(), c => c.Kind == GuiCommandKind.Button);
    }
}
