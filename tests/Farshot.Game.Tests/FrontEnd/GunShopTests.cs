/*
 * Plays through the gun shop: buying, selecting, the turning preview and the video that pays
 * coins. OpenShop brings up the main menu, stores the coins, runs a test's own preparation and
 * then presses Shop, so the panel opens on the prepared preferences. The tests compare three
 * things that must agree: the stored keys, the Buy, Select and Selected marks of each row, and the
 * texts of the preview. Texts are refreshed on a later frame, which is why a step often stands
 * between an action and its text check.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.Platform;
using Farshot.Game.State;

namespace Farshot.Game.Tests.FrontEnd;

public sealed class GunShopTests : MenuTest
{
    GunsPurchase S => M.Shop;
    string Name(int k) => S._WeaponName[k];

    /// <summary>
    /// The before action runs after the coins are stored and ahead of the press on Shop. Ownership
    /// and choice belong there when the test is about what the shop shows on opening.
    /// </summary>
    void OpenShop(float coins, Action? before = null)
    {
        MainMenu();
        World.Prefs.SetFloat(PrefKeys.CoinCollected, coins);
        before?.Invoke();
        Press("Shop");
        Run.Step(2);
    }

    /// <summary>
    /// Writes the price where the purchase reads it, on the text under the Buy button. Tests can so
    /// set a price, or an unreadable one, without touching the catalog.
    /// </summary>
    void Label(int gun, string price) => MenuLabel(S._buttonBuy[gun]!).Text = price;
    static UiText MenuLabel(GameObject buy) => buy.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;

    [Fact]
    public void Buying_with_enough_coins_spends_them_and_marks_the_gun_owned_but_not_selected()
    {
        OpenShop(350f);
        // Gun 1 is stored as selected so that a purchase of gun 2 that also selected it would show
        // up as a changed value.
        World.Prefs.SetInt(PrefKeys.Gunslteded, 1);
        Label(2, "300");
        ClickWithMouse("Buy 2");
        Assert.Equal(50f, World.Prefs.GetFloat(PrefKeys.CoinCollected));
        Assert.Equal(1, World.Prefs.GetInt(Name(2)));
        // Buying index 2 stores 3 here, one above the index, while the test that is short of coins
        // finds 0.
        Assert.Equal(3, World.Prefs.GetInt(PrefKeys.GunBuyItem));
        Assert.False(S._buttonBuy[2]!.ActiveSelf);
        Assert.True(S._buttonSelect[2]!.ActiveSelf);
        Assert.Equal(1, World.Prefs.GetInt(PrefKeys.Gunslteded));
        // The purchase must already be written to the store, not just held in memory.
        Assert.False(World.Prefs.IsDirty);
        Run.Step();
        Assert.Equal("50", S._CoinText!.Text);
    }

    [Fact]
    public void Short_of_the_price_the_pop_up_opens_and_nothing_changes()
    {
        OpenShop(299f);
        Label(2, "300");
        Press("Buy 2");
        Assert.True(S.PoupPenal!.ActiveSelf);
        Assert.Equal(299f, World.Prefs.GetFloat(PrefKeys.CoinCollected));
        Assert.Equal(0, World.Prefs.GetInt(Name(2)));
        Assert.Equal(0, World.Prefs.GetInt(PrefKeys.GunBuyItem));
        Assert.True(S._buttonBuy[2]!.ActiveSelf);
        // Escape closes the pop-up alone, and the shop beneath stays open.
        Tap(KeyCode.Escape);
        Assert.False(S.PoupPenal.ActiveSelf);
        Assert.True(M.Shop.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("300", 300f, 0f)]
    [InlineData("abc", 500f, 500f)]
    [InlineData("", 500f, 500f)]
    public void Equal_coins_buy_the_gun_and_an_unreadable_label_buys_nothing(string label, float coins, float after)
    {
        OpenShop(coins);
        Label(3, label);
        Press("Buy 3");
        Assert.Equal(after, World.Prefs.GetFloat(PrefKeys.CoinCollected));
        // The remaining coins tell which case this is: 0 left means the gun was bought and its key
        // is 1, 500 left means nothing was bought and it is 0.
        Assert.Equal(after == 0f ? 1 : 0, World.Prefs.GetInt(Name(3)));
        // An unreadable price must not be taken for a lack of coins, so the pop-up stays shut for
        // it as well.
        Assert.False(S.PoupPenal!.ActiveSelf);
    }

    [Fact]
    public void Selecting_writes_both_keys_saves_and_opens_the_way_on()
    {
        // Gun 3 is owned before the shop opens, so its row offers Select without a purchase.
        OpenShop(0f, () => World.Prefs.SetInt(ShopCatalog.Guns[3].Name, 1));
        Assert.False(S.PLaynextbtn!.ActiveSelf);
        ClickWithMouse("Select 3");
        Assert.Equal(3, World.Prefs.GetInt(PrefKeys.ChooseGun));
        Assert.Equal(3, World.Prefs.GetInt(PrefKeys.Gunslteded));
        Assert.False(World.Prefs.IsDirty);
        Assert.True(S.PLaynextbtn.ActiveSelf);
        Assert.True(S._buttonSelected[3]!.ActiveSelf);
        Assert.False(S._buttonSelect[3]!.ActiveSelf);

        Press("PLaynextbtn");
        Assert.False(M.Shop.GameObject.ActiveSelf);
        Assert.True(M.Levels.Levelpeneal!.ActiveSelf);
    }

    [Fact]
    public void Opening_with_gun_0_not_owned_shows_no_mark_and_the_owned_gun_selectable()
    {
        OpenShop(0f, () =>
        {
            World.Prefs.SetInt(ShopCatalog.Guns[3].Name, 1);
            World.Prefs.SetInt(PrefKeys.ChooseGun, 3);
        });
        // Gun 3 is both owned and stored as the choice, yet with gun 0 not owned no row is marked
        // on opening.
        for (int k = 0; k < 5; k++) Assert.False(S._buttonSelected[k]!.ActiveSelf);
        Assert.True(S._buttonSelect[3]!.ActiveSelf);
        Assert.False(S._buttonBuy[3]!.ActiveSelf);
        Assert.True(S._buttonBuy[0]!.ActiveSelf);
        Assert.False(S._buttonSelect[0]!.ActiveSelf);
    }

    [Fact]
    public void A_damaged_choice_touches_nothing_outside_the_lists()
    {
        OpenShop(0f, () =>
        {
            World.Prefs.SetInt(ShopCatalog.Guns[0].Name, 1);
            World.Prefs.SetInt(PrefKeys.ChooseGun, 77);
        });
        Assert.True(S._buttonSelect[0]!.ActiveSelf);
        // Nine and minus one lie past either end of the lists; both calls must return without an
        // error in the log.
        S.ClickSelect(9);
        S.BuyUnlockCharacter(-1);
        Run.Step();
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void The_picked_gun_turns_in_view_with_its_name_and_figures()
    {
        OpenShop(350f, () => World.Prefs.SetInt(PrefKeys.ChooseGun, 2));
        Assert.True(S.GunsClick[2]!.ActiveSelf);
        var view = M.Shop.GetComponent<ShopGunView>()!;
        Assert.Equal("SNIPER", view.NameText!.Text);
        var yaw = S.GunsClick[2]!.Transform.EulerAngles.Y;
        Run.Step(30);
        Assert.NotEqual(yaw, S.GunsClick[2]!.Transform.EulerAngles.Y);

        ClickWithMouse("Gun 4");
        Assert.True(S.GunsClick[4]!.ActiveSelf);
        Assert.False(S.GunsClick[2]!.ActiveSelf);
        // The preview object changes with the click, but the name and figures are read after one
        // more frame.
        Run.Step();
        Assert.Equal("KNIF", view.NameText.Text);
        Assert.Contains("Magazine", view.FiguresText!.Text);
        Assert.Contains(ShopCatalog.Guns[4].Price.ToString(), view.StateText!.Text);
    }

    [Fact]
    public void Buying_or_selecting_from_a_row_shows_that_gun_and_keeps_the_marks()
    {
        OpenShop(350f, () => World.Prefs.SetInt(PrefKeys.ChooseGun, 0));
        var view = M.Shop.GetComponent<ShopGunView>()!;
        ClickWithMouse("Buy 1");
        Run.Step();
        Assert.True(S.GunsClick[1]!.ActiveSelf);
        Assert.False(S.GunsClick[0]!.ActiveSelf);
        Assert.Equal("NORINCE CQ", view.NameText!.Text);
        Assert.Equal("Owned", view.StateText!.Text);
        // Buying brings gun 1 into the preview but leaves it unselected: its row now offers
        // Select, and the choice is written by the click on that.
        Assert.True(S._buttonSelect[1]!.ActiveSelf);

        ClickWithMouse("Select 1");
        Run.Step();
        Assert.True(S._buttonSelected[1]!.ActiveSelf);
        Assert.False(S._buttonSelect[1]!.ActiveSelf);
        Assert.True(S.PLaynextbtn!.ActiveSelf);
        Assert.Equal(1, World.Prefs.GetInt(PrefKeys.ChooseGun));
        Assert.Equal("NORINCE CQ", view.NameText.Text);
    }

    [Fact]
    public void A_watched_video_pays_50_and_the_balance_shows_it_next_frame()
    {
        OpenShop(100f);
        Press("WatchVideo");
        Assert.NotNull(Overlay.Current);
        WatchCurrentToEnd();
        Overlay.PressClose();
        // The reward is checked after the video has been watched, closed and given time to settle,
        // when 100 + 50 must be stored. The coin text follows a frame later.
        Settle();
        Assert.Equal(150f, World.Prefs.GetFloat(PrefKeys.CoinCollected));
        Run.Step();
        Assert.Equal("150", S._CoinText!.Text);
    }

    [Fact]
    public void With_no_video_ready_the_player_is_told()
    {
        // Both networks are told not to load before OpenShop, because opening the menu starts
        // them. If either were left out, it could still supply a video.
        Admob.Script.Load = _ => LoadDecision.Never;
        Veloq.Script.Load = _ => LoadDecision.Never;
        OpenShop(100f);
        Press("WatchVideo");
        Assert.True(M.Extras.MessagePopup!.ActiveSelf);
        Assert.Equal(MenuExtras.NoVideoText, M.Extras.MessageText!.Text);
    }
}
