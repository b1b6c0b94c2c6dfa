/*
 * Follows the start of the menu from the consent question through the loading panel to the main
 * menu. Each test opens the menu scene through the base class and reads the outcome from the
 * stored preferences, the panels and the ad banners. Preferences outlive a second OpenMenu in the
 * same test, which is how a later start is played.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.Platform.Veloq;
using Farshot.Game.State;

namespace Farshot.Game.Tests.FrontEnd;

public sealed class ConsentAndLoadingTests : MenuTest
{
    [Theory]
    [InlineData(nameof(MyGDPR.AcceptGdprButton), 1, "true")]
    [InlineData(nameof(MyGDPR.RejectGdprButton), 0, "false")]
    public void The_first_start_asks_once_stores_the_answer_and_tells_the_second_network(string button, int stored, string consent)
    {
        OpenMenu();
        Assert.True(M.Gdpr.PrivacyPenal!.ActiveSelf);
        Assert.False(M.Loading.GameObject.ActiveSelf);

        ClickWithMouse(button);
        Assert.Equal(stored, World.Prefs.GetInt(PrefKeys.AdmobGdpr));
        // Both answers set this key to 1, since it records that the question was answered; the
        // answer itself is in the key checked before it.
        Assert.Equal(1, World.Prefs.GetInt(PrefKeys.GDPRPenal));
        Assert.False(World.Prefs.IsDirty);
        Assert.Equal(consent, VeloqAds.For(World).MetaDataByCategory["gdpr"].Get("consent"));
        Assert.False(M.Gdpr.PrivacyPenal.ActiveSelf);
        Assert.True(M.Loading.GameObject.ActiveSelf);

        // the next start goes straight to the loading panel
        OpenMenu();
        Assert.False(M.Gdpr.PrivacyPenal!.ActiveSelf);
        Assert.True(M.Loading.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_erase_switch_asks_again_and_grants_the_first_coins_again()
    {
        OpenMenu();
        Press(nameof(MyGDPR.AcceptGdprButton));
        World.Prefs.SetFloat(PrefKeys.CoinCollected, 20f);
        // The hook is run while the scene is being built, so it has to be set before the second
        // OpenMenu.
        ConfigureMenu = m => m.PlayerPrefsFn = true;
        OpenMenu();
        Assert.True(M.Gdpr.PrivacyPenal!.ActiveSelf);
        Assert.Equal(0, World.Prefs.GetInt(PrefKeys.GDPRPenal));
        // The 20 coins stored above are wiped with the rest, and the starting grant of 350 is paid
        // as on a first start.
        Assert.Equal(350f, World.Prefs.GetFloat(PrefKeys.CoinCollected));
    }

    [Fact]
    public void The_privacy_link_opens_only_the_configured_page()
    {
        OpenMenu();
        Press(nameof(MyGDPR.PrivacyLink));
        Assert.Equal([M.Menu.Links.PrivacyPolicyURL], World.Application.OpenedUrls);
        M.Gdpr.PrivacyPolicyURL = "file:///etc/passwd";
        M.Gdpr.PrivacyLink();
        // The list still holds the one page from the button press, so the file address added
        // nothing to it.
        Assert.Single(World.Application.OpenedUrls);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Loading_runs_four_seconds_then_uncovers_the_menu_and_drops_the_rectangle_banner(float timeScaleBefore)
    {
        World.Prefs.SetInt(PrefKeys.GDPRPenal, 1);
        ReadyFront();
        // Set after the networks are ready and before the scene loads. From a scale of 0 the menu
        // must put it back to 1, or the loading clock would stand still.
        World.Time.TimeScale = timeScaleBefore;
        OpenMenu(frames: 1);
        Run.Step(30);
        var text = M.Loading.Loadingpercent!;
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.True(Handler.bannerRectAllECPM!.isBannerShowing);
        int early = int.Parse(text.Text.TrimEnd('%'));
        // About 31 frames of 1/60 s have passed, some 0.52 s of the four, which is near 13 per
        // cent on an even run.
        Assert.InRange(early, 5, 20);

        var seen = new List<int> { early };
        while (World.Time.TimeSinceLevelLoad < 3.98f) { Run.Step(); seen.Add(int.Parse(text.Text.TrimEnd('%'))); }
        Assert.True(M.Loading.GameObject.ActiveSelf);
        // Equal to its own sorted copy means the percentage may pause but does not fall.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Run.StepSeconds(0.1f);
        Assert.Equal("100%", text.Text);
        Assert.Equal(1f, M.Loading.loadingBar!.FillAmount);
        Assert.False(M.Loading.GameObject.ActiveSelf);
        Assert.False(Handler.bannerRectAllECPM.isBannerShowing);
        Assert.True(Handler.bannerAllECPM!.isBannerShowing);
        Assert.True(M.MainMenu.ActiveInHierarchy);
    }
}
