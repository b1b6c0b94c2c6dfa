/*
 * Walks the main menu by mouse, keyboard and gamepad and checks which panel each action leaves
 * open. MainMenu from the base class answers the consent and waits out the loading panel, so each
 * test starts with the menu on top. Ads are judged by how far the overlay's count of full-screen
 * ads moves, and analytics by the recorded events. The last test shows that an open interstitial
 * holds back input to the menu beneath it.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;

namespace Farshot.Game.Tests.FrontEnd;

public sealed class MainMenuTests : MenuTest
{
    [Fact]
    public void Play_opens_the_shop_asks_for_one_interstitial_and_logs_the_click()
    {
        MainMenu();
        // Taken after the menu is up, so full-screen ads shown on the way there do not count.
        int shown = Overlay.FullScreenShown;
        ClickWithMouse("Play");
        Assert.False(M.MainMenu.ActiveSelf);
        Assert.True(M.Shop.GameObject.ActiveSelf);
        Assert.Equal(shown + 1, Overlay.FullScreenShown);
        Assert.Contains(("Play_Button_Click", "playclick", "1"), Events);
    }

    [Fact]
    public void Shop_opens_the_shop_without_an_ad_or_an_event()
    {
        MainMenu();
        int shown = Overlay.FullScreenShown;
        ClickWithMouse("Shop");
        Assert.False(M.MainMenu.ActiveSelf);
        Assert.True(M.Shop.GameObject.ActiveSelf);
        Assert.Equal(shown, Overlay.FullScreenShown);
        Assert.Empty(Events);
    }

    /// <summary>
    /// Names are matched exactly, including case. Quit is among them because the handler called
    /// here does not act on it, although a button of that name ends the game.
    /// </summary>
    [Theory]
    [InlineData("play")]
    [InlineData("SHOP")]
    [InlineData("Quit")]
    [InlineData("")]
    public void Other_names_do_nothing(string name)
    {
        MainMenu();
        int shown = Overlay.FullScreenShown;
        M.Menu.OnButtonClick(name);
        Run.Step();
        Assert.True(M.MainMenu.ActiveSelf);
        Assert.False(M.Shop.GameObject.ActiveSelf);
        Assert.Equal(shown, Overlay.FullScreenShown);
        Assert.Empty(World.Application.OpenedUrls);
    }

    [Fact]
    public void The_outside_pages_are_the_configured_ones()
    {
        MainMenu();
        Press("RateUs");
        Press("More");
        Press("Privicypolicy");
        var l = M.Menu.Links;
        // The comparison includes order, so the three presses above must stay in the same sequence
        // as this list.
        Assert.Equal([l.RateUsURL, l.MoreGamesURL, l.PrivacyPolicyURL], World.Application.OpenedUrls);
        Assert.Contains(World.Log.Lines, x => x.Text == "more");
    }

    [Fact]
    public void Quit_asks_first_and_cancel_keeps_the_game()
    {
        MainMenu();
        Press("Exit");
        Assert.True(M.Menu.ExitPenal!.ActiveSelf);
        // Escape with the exit panel open closes that panel and must not quit; the application is
        // asked to quit after the second Exit is confirmed.
        Tap(KeyCode.Escape);
        Assert.False(M.Menu.ExitPenal.ActiveSelf);
        Assert.True(M.MainMenu.ActiveSelf);
        Assert.False(World.Application.QuitRequested);
        Press("Exit");
        Press("Quit");
        Assert.True(World.Application.QuitRequested);
    }

    [Fact]
    public void The_keyboard_walks_the_menu_and_Enter_presses()
    {
        MainMenu();
        // Nothing has the focus yet, so the first press lands on Play and the second moves on to
        // Shop.
        Tap(KeyCode.DownArrow);
        Assert.Same(M.Button("Play"), M.Navigator.Focus);
        Tap(KeyCode.DownArrow);
        Assert.Same(M.Button("Shop"), M.Navigator.Focus);
        Tap(KeyCode.UpArrow);
        Assert.Same(M.Button("Play"), M.Navigator.Focus);
        // S moves down just as the arrow does, from Play to Shop, so Return opens the shop.
        Tap(KeyCode.S);
        Tap(KeyCode.Return);
        Assert.True(M.Shop.GameObject.ActiveSelf);
        Tap(KeyCode.Escape);
        Assert.True(M.MainMenu.ActiveSelf);
        Assert.False(M.Shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_gamepad_stick_and_A_button_do_the_same()
    {
        MainMenu();
        World.Input.Script.SetGamepad(GamepadAxis.LeftY, 0.9f);
        Run.Step(2);
        // The stick returns to rest between the pushes so that the second counts as a new move.
        // The two pushes match two presses of the down arrow: Play, then Shop.
        World.Input.Script.SetGamepad(GamepadAxis.LeftY, 0f);
        Run.Step();
        World.Input.Script.SetGamepad(GamepadAxis.LeftY, 0.9f);
        Run.Step(2);
        World.Input.Script.SetGamepad(GamepadAxis.LeftY, 0f);
        Run.Step();
        Assert.Same(M.Button("Shop"), M.Navigator.Focus);
        Tap(KeyCode.JoystickButton0);
        Assert.True(M.Shop.GameObject.ActiveSelf);
        // This button takes the part of Escape and leads back from the shop.
        Tap(KeyCode.JoystickButton1);
        Assert.True(M.MainMenu.ActiveSelf);
    }

    [Fact]
    public void Settings_open_from_the_menu_and_back_returns_there()
    {
        MainMenu();
        Press("Settings");
        Assert.True(M.Settings.Penal!.ActiveSelf);
        Assert.False(M.MainMenu.ActiveSelf);
        // Escape leaves the settings for the menu they were opened from.
        Tap(KeyCode.Escape);
        Assert.False(M.Settings.Penal.ActiveSelf);
        Assert.True(M.MainMenu.ActiveSelf);
    }

    [Fact]
    public void The_menu_plays_music_and_clicks()
    {
        MainMenu();
        Assert.True(M.Sounds.music!.IsPlaying);
        Assert.Equal(AudioGroup.Music, M.Sounds.music.Group);
        Press("RateUs");
        Assert.True(M.Sounds.clicks!.IsPlaying);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void While_the_interstitial_is_up_the_menu_under_it_takes_no_clicks_or_keys()
    {
        MainMenu();
        ClickWithMouse("Play");
        Assert.NotNull(Overlay.Current);
        // Either of these would lead from the shop back to the main menu if the input got through,
        // so the shop still being open shows that both were held back.
        ClickWithMouse("Back");
        Tap(KeyCode.Escape);
        Assert.True(M.Shop.GameObject.ActiveSelf);
        WatchCurrentToEnd();
        Overlay.PressClose();
        Run.Step(2);
        Assert.Null(Overlay.Current);
        // The same click now works, which shows that the interstitial was what blocked it and not
        // the button.
        ClickWithMouse("Back");
        Assert.True(M.MainMenu.ActiveSelf);
    }
}
