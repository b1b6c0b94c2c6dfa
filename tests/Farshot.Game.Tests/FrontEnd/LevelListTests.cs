/*
 * Covers the mission list: which locks are hidden, which gun a mission accepts, and what a click
 * stores, logs and loads. OpenList writes the progress and the selected gun, passes through the
 * main menu and switches the panels directly, so no shop visit or interstitial comes before the
 * test's own action. Some tests then click as a player would, while others call OnclickButton with
 * a chosen number. The last test holds the mission table against the build list.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.Scenes;
using Farshot.Game.State;

namespace Farshot.Game.Tests.FrontEnd;

public sealed class LevelListTests : MenuTest
{
    LevelsControl L => M.Levels;

    /// <summary>
    /// Both keys are written before the panel is activated, so the list opens on them.
    /// </summary>
    void OpenList(int playlevels, int gun)
    {
        World.Prefs.SetInt(PrefKeys.Playlevels, playlevels);
        World.Prefs.SetInt(PrefKeys.Gunslteded, gun);
        MainMenu();
        M.MainMenu.SetActive(false);
        L.Levelpeneal!.SetActive(true);
        Run.Step(2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(25)]
    public void The_locks_of_unlocked_missions_are_hidden_in_order(int playlevels)
    {
        OpenList(playlevels, 0);
        // Lock i is hidden when i is below the progress: 3 hides locks 0 to 2 and leaves 3 to 8.
        // The value 25 exceeds the nine locks and must hide them all without an error.
        for (int i = 0; i < L.LevelUnlocks.Count; i++)
            Assert.Equal(i >= playlevels, L.LevelUnlocks[i]!.ActiveSelf);
        Assert.Equal(9, L.LevelUnlocks.Count);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void A_locked_mission_cannot_be_clicked_or_reached_with_the_keys()
    {
        OpenList(0, 0);
        var before = World.Scenes.ActiveIndex;
        ClickWithMouse("Level 2");
        Run.Step(3);
        Assert.Equal(before, World.Scenes.ActiveIndex);
        Assert.False(L.LoadingPenal!.ActiveSelf);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        // Two presses to the right would reach the second mission if locked buttons could take the
        // focus.
        Assert.NotEqual(M.Button("Level 2"), M.Navigator.Focus);
    }

    /// <summary>
    /// The columns are mission number, selected gun, expected scene and stored index, the index
    /// being one less than the number. Mission 1 appears with guns 0 and 4 because it accepts both.
    /// </summary>
    [Theory]
    [InlineData(9, 3, BuildList.GameplayC, 8)]
    [InlineData(1, 0, BuildList.GameplayA, 0)]
    [InlineData(1, 4, BuildList.GameplayA, 0)]
    [InlineData(7, 3, BuildList.GameplayB, 6)]
    [InlineData(10, 4, BuildList.GameplayC, 9)]
    public void A_mission_with_the_right_gun_stores_its_index_and_loads_its_scene(int level, int gun, int scene, int index)
    {
        OpenList(10, gun);
        L.OnclickButton(level);
        Assert.Equal(index, World.Prefs.GetInt(PrefKeys.Levelnumber));
        Assert.True(L.LoadingPenal!.ActiveSelf);
        Assert.Contains(($"Level_Number_{level}_Started", $"selectlevel{level}", "1"), Events);
        // Checks the row itself against the build list, so a wrong scene in the test data is
        // noticed too.
        Assert.Equal(BuildList.SceneOfLevel(index), scene);
        Run.Step();
        Assert.InRange(L.loadbar!.FillAmount, 0.01f, 1f);
        Assert.True(Run.StepUntil(() => World.Scenes.ActiveIndex == scene, 20));
    }

    [Theory]
    [InlineData(9, 4, "Use upgraded Blaster weapon to clear next mission")]
    [InlineData(3, 2, "Use upgraded Norince CQ Weapon to clear next mission")]
    [InlineData(5, 0, "Use upgraded Sniper weapon to clear next mission")]
    [InlineData(10, 3, "Use upgraded Knif weapon to clear next mission")]
    public void The_wrong_gun_opens_the_pop_up_and_stores_nothing(int level, int gun, string message)
    {
        OpenList(10, gun);
        // None of the missions in the rows would store 5 (mission 9, for one, would store 8), so
        // an unchanged 5 proves that nothing was written.
        World.Prefs.SetInt(PrefKeys.Levelnumber, 5);
        int shown = Overlay.FullScreenShown;
        ClickWithMouse("Level " + level);
        Assert.True(L.BuyGunPoup!.ActiveSelf);
        Assert.Equal(message, L.Displaytext!.Text);
        Assert.Equal(5, World.Prefs.GetInt(PrefKeys.Levelnumber));
        Assert.Null(L.async);
        // The count is taken relative to the one before the click. The interstitial and the start
        // event come even though the mission is refused.
        Assert.Equal(shown + 1, Overlay.FullScreenShown);
        Assert.Contains(($"Level_Number_{level}_Started", $"selectlevel{level}", "1"), Events);

        // the pop-up leads to the shop
        Press("BuyGunBTN");
        Assert.True(M.Shop.GameObject.ActiveSelf);
        Assert.False(L.Levelpeneal!.ActiveSelf);
        Assert.False(L.BuyGunPoup.ActiveSelf);
    }

    /// <summary>
    /// The table runs from 1 to 10, so these are one below, one above and a negative number. None
    /// may start a load or open the gun pop-up.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void A_number_outside_the_table_loads_nothing_but_still_asks_and_logs(int level)
    {
        OpenList(10, 0);
        int shown = Overlay.FullScreenShown;
        L.OnclickButton(level);
        Run.Step();
        Assert.Null(L.async);
        Assert.False(L.BuyGunPoup!.ActiveSelf);
        Assert.Equal(shown + 1, Overlay.FullScreenShown);
        Assert.Contains(($"Level_Number_{level}_Started", $"selectlevel{level}", "1"), Events);
    }

    [Fact]
    public void Back_returns_to_the_main_menu_with_an_interstitial()
    {
        OpenList(0, 0);
        int shown = Overlay.FullScreenShown;
        Tap(KeyCode.Escape);
        Assert.True(M.MainMenu.ActiveSelf);
        Assert.False(L.Levelpeneal!.ActiveSelf);
        Assert.Equal(shown + 1, Overlay.FullScreenShown);
    }

    [Fact]
    public void The_mission_table_agrees_with_the_build_list()
    {
        // Mission numbers start at 1 and level indices at 0, hence n - 1 on both checks.
        for (int n = 1; n <= 10; n++)
        {
            var m = LevelsControl.Missions[n];
            Assert.Equal(n - 1, m.LevelIndex);
            Assert.Equal(BuildList.SceneOfLevel(n - 1), m.Scene);
        }
    }
}
