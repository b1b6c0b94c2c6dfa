/*
 * Presses the mission's buttons, either through their click or by passing a name to
 * Pc.OnButtonClick, and checks what changes: panels, time scale, cursor, loaded scene, and the
 * counts of ads and analytics events. Mission() builds the fixture without stepping it, so the
 * tests run a few frames before they touch a button. The restart test goes through the scene list
 * instead, which gives it a scene index to load again. The flags on GameManager and MainGameInfo
 * are static and outlive a scene, so several tests check that a button clears them.
 */
using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.Scenes;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Mission;

public class ButtonTests : MissionTest
{
    [Fact]
    public void Three_pauses_ask_for_three_interstitials_and_log_three_pause_events_and_the_end_asks_once_more()
    {
        // The level index counts from 0 and the event names from 1, so index 2 is logged as
        // Level_Number_3.
        Mission(levelIndex: 2);
        Run.Step(2);
        for (int i = 0; i < 3; i++)
        {
            S.PauseButton.Click();
            Assert.True(S.Pause.ActiveSelf);
            Assert.Equal(0f, World.Time.TimeScale);
            Run.Step(2);
            S.Resume.Click();
            Assert.Equal(1f, World.Time.TimeScale);
            Run.Step(2);
        }
        Assert.Equal(3, Interstitials);
        Assert.Equal(3, Events("Level_Number_3_Pause"));
        // Meeting the kill target ends the mission. Three frames pass on the result panel, yet
        // only one request is added: 3 pauses + 1 end = 4.
        GameManager.EnemiesKill = GameManager.EnemiesToBeKilled;
        Run.Step(3);
        Assert.Equal(4, Interstitials);
        Assert.Equal(1, Events("Level_Number_3_Complete"));
    }

    [Fact]
    public void Level_index_6_opens_behind_its_briefing_and_the_close_button_starts_it()
    {
        Mission(levelIndex: 6);
        Run.Step(3);
        Assert.True(S.Briefing.ActiveSelf);
        Assert.Equal(Pc.MIssion7Text, S.BriefingText.Text);
        Assert.NotEmpty(Pc.MIssion7Text);
        Assert.Equal("MISSION 7", S.BriefingTitle.Text);
        Assert.False(F.Player.Hud.Controls.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, World.Cursor.LockState);

        // Switched off by hand so that the check after the click shows the close button turning it
        // on.
        S.IngameControls.SetActive(false);
        S.BriefingClose.Click();
        Assert.False(S.Briefing.ActiveSelf);
        Assert.True(F.Player.Hud.Controls.ActiveSelf);
        Assert.True(S.IngameControls.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Theory]
    [InlineData(0), InlineData(4)]
    public void The_first_five_missions_have_no_briefing(int levelIndex)
    {
        Mission(levelIndex);
        Run.Step(2);
        Assert.False(S.Briefing.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void Restart_loads_the_scene_again_with_the_fail_flags_and_the_knife_flag_cleared()
    {
        World.Scenes.LoadNow(BuildList.FixtureMissionWin);
        Run.Step(2);
        var old = World.FindObjectOfType<PlayerControll>()!;
        // Both flags are raised, so the checks after the reload cover each one; either left
        // standing would still be there for the new scene to read.
        MainGameInfo.isFired = true;
        GameManager.timer = true;
        Run.Step();
        Assert.True(old.FailPenal!.ActiveSelf);
        old.FailPenal.Transform.FindDeep("Restart")!.GetComponent<Button>()!.Click();
        Assert.False(old.FailLevel);
        Assert.True(old.LoadingPenal!.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
        // The click only shows the loading panel and restores the time scale; the new scene is
        // looked up after this frame.
        Run.Step();
        var fresh = World.FindObjectOfType<PlayerControll>()!;
        Assert.NotSame(old, fresh);
        Assert.Equal(BuildList.FixtureMissionWin, World.Scenes.ActiveIndex);
        Assert.False(MainGameInfo.isFired);
        Assert.False(GameManager.timer);
        Assert.False(GameManager.PeopleKill);
        // Two frames of the new mission pass without its fail panel, so no old flag reached it.
        Run.Step(2);
        Assert.True(fresh.FailLevel);
        Assert.False(fresh.FailPenal!.ActiveSelf);
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Next")]
    public void Home_and_next_go_to_the_menu_with_the_flags_cleared(string button)
    {
        Mission();
        Run.Step(2);
        GameManager.PeopleKill = true;
        Run.Step();
        Pc.OnButtonClick(button);
        Assert.True(S.Loading.ActiveSelf);
        Assert.False(GameManager.PeopleKill);
        Assert.Equal(1f, World.Time.TimeScale);
        Run.Step();
        Assert.Equal(BuildList.Menu, World.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("PAUSE")]
    [InlineData("Settings")]
    [InlineData("")]
    public void Names_are_matched_exactly_and_any_other_does_nothing(string name)
    {
        Mission();
        Run.Step(2);
        Pc.OnButtonClick(name);
        Run.Step();
        Assert.False(S.Pause.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(S.Loading.ActiveSelf);
        Assert.Equal(0, Interstitials);
    }

    [Fact]
    public void Resume_clears_the_timer_flag_and_gives_the_cursor_back_to_mouse_look()
    {
        Mission();
        Run.Step(2);
        S.PauseButton.Click();
        Assert.Equal(CursorLockMode.None, World.Cursor.LockState);
        Assert.True(World.Cursor.Visible);
        // Raised while paused; if resume left it set, the next frames would fail the mission.
        GameManager.timer = true;
        S.Resume.Click();
        Assert.False(GameManager.timer);
        Assert.Equal(CursorLockMode.Locked, World.Cursor.LockState);
        // The lock is checked again after two frames, in case a later frame undoes what the click
        // set.
        Run.Step(2);
        Assert.Equal(CursorLockMode.Locked, World.Cursor.LockState);
        Assert.False(S.Pause.ActiveSelf);
    }
}
