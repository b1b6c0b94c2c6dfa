/*
 * Checks how a mission ends, by writing the state that the controller reads and then stepping
 * frames. Kills, target, bomb sites and the civilian and timer flags are statics on GameManager;
 * coins and Playlevels are in the prefs; hit points are on the player. Values needed in the very
 * first frame are set through beforeFirstFrame, which runs after the fixture is built. Most others
 * are set after two frames, when the opening step is over. The results are read from the panels,
 * their texts, and the ad and event counts.
 */
using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Mission;

public class WinAndFailTests : MissionTest
{
    [Fact]
    public void A_target_of_zero_completes_on_the_first_frame()
    {
        // No kill is needed here: 0 kills already meet a target of 0 when the first frame compares
        // them.
        Mission(beforeFirstFrame: () => GameManager.EnemiesToBeKilled = 0);
        Run.Step();
        Assert.True(S.Complete.ActiveSelf);
        Assert.Equal("0/0", S.KillCount.Text);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(1, Playlevels);
    }

    [Fact]
    public void Two_kills_in_one_frame_that_jump_past_the_target_still_complete()
    {
        Mission(beforeFirstFrame: () => GameManager.EnemiesToBeKilled = 5);
        Run.Step(2);
        GameManager.EnemiesKill = 4;
        Run.Step();
        Assert.False(S.Complete.ActiveSelf);
        Assert.Equal("4/5", S.KillCount.Text);
        // The count goes from 4 to 6 and is never seen at 5, so the win has to be a comparison of
        // at least the target, not an exact match.
        GameManager.EnemiesKill = 6;
        Run.Step();
        Assert.True(S.Complete.ActiveSelf);
        Assert.False(S.Failed.ActiveSelf);
        Assert.Equal("6/5", S.KillCount.Text);
        Assert.Equal(1, Events("Level_Number_1_Complete"));
    }

    [Fact]
    public void The_result_event_follows_a_level_number_changed_after_the_start()
    {
        // the event's name and log line are made at the start; a level number set later still names the event
        Mission(beforeFirstFrame: () => GameManager.EnemiesToBeKilled = 1);
        Run.Step(2);
        // The field counts from 0, so 4 gives the event name Level_Number_5.
        Pc._Levelnumber = 4;
        GameManager.EnemiesKill = 1;
        Run.Step();
        Assert.True(S.Complete.ActiveSelf);
        Assert.True(LogHas("Firebase log :::::::::  Level_Number_5_Complete"));
        Assert.Equal(1, Events("Level_Number_5_Complete"));
        Assert.Equal(0, Events("Level_Number_1_Complete"));
    }

    [Fact]
    public void The_bomb_mission_with_one_site_fails_logs_complete_and_unlocks_nothing()
    {
        Mission(levelIndex: 7);
        Pc.ClickBtnDisplay();
        // Winning level index 3 raises this value one per frame up to 4. Here three frames run
        // with the stored value below the level, so a result still at 3 shows that no raise took
        // place.
        World.Prefs.SetInt(PrefKeys.Playlevels, 3);
        Run.Step(2);
        GameManager.BoCount = 1;
        GameManager.EnemiesKill = GameManager.EnemiesToBeKilled;
        Run.Step(3);
        Assert.True(S.Failed.ActiveSelf);
        Assert.False(S.Complete.ActiveSelf);
        Assert.Equal("You did not difuse the bomb", S.FailReason.Text);
        Assert.True(LogHas("Firebase log :::::::::  Level_Number_8_Complete"));
        Assert.Equal(1, Events("Level_Number_8_Complete"));
        Assert.Equal(0, Events("Level_Number_8_Fail_Level"));
        Assert.Equal(3, Playlevels);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, World.Cursor.LockState);
    }

    [Fact]
    public void The_bomb_mission_with_both_sites_completes()
    {
        Mission(levelIndex: 7);
        Pc.ClickBtnDisplay();
        Run.Step(2);
        // With both sites counted the same kill total wins. One frame has run, so Playlevels has
        // gone up by one only, from 0 to 1.
        GameManager.BoCount = 2;
        GameManager.EnemiesKill = GameManager.EnemiesToBeKilled;
        Run.Step();
        Assert.True(S.Complete.ActiveSelf);
        Assert.Equal(1, Playlevels);
    }

    [Theory]
    [InlineData(3, 1, 4)]   // one frame raises it past the level
    [InlineData(1, 3, 4)]   // one per frame: three frames from 1 to 4
    [InlineData(7, 1, 7)]   // already beyond: left alone
    public void Completing_level_index_3_raises_Playlevels_one_per_frame_to_4(int before, int frames, int after)
    {
        Mission(levelIndex: 3);
        World.Prefs.SetInt(PrefKeys.Playlevels, before);
        Run.Step(2);
        GameManager.EnemiesKill = GameManager.EnemiesToBeKilled;
        Run.Step(frames);
        Assert.Equal(after, Playlevels);
        // Five more frames are more than any row still needs, so a value that kept climbing past
        // 4, or past a higher start, would show here.
        Run.Step(5);
        Assert.Equal(Math.Max(before, 4), Playlevels);
    }

    [Fact]
    public void Hit_points_between_2_and_3_fail_the_mission_but_keep_the_previous_reason()
    {
        Mission();
        Run.Step(2);
        S.FailReason.Text = "earlier reason";
        // Regeneration is turned off so that the hit points are still 2.5 when the next frame
        // checks them.
        F.Player.Controller.regen = 0f;
        F.Player.Controller.hitpoints = 2.5f;
        Run.Step();
        Assert.True(S.Failed.ActiveSelf);
        Assert.Equal("earlier reason", S.FailReason.Text);
        Assert.Equal(1, Events("Level_Number_1_Fail_Level"));
    }

    [Fact]
    public void A_civilian_and_the_timer_in_the_same_frame_give_the_civilian_reason()
    {
        Mission();
        Run.Step(2);
        // Both causes are set before a single step, so the order of the controller's checks
        // decides which reason is left on the panel.
        GameManager.PeopleKill = true;
        GameManager.timer = true;
        Run.Step();
        Assert.Equal(" You have Killed an Innocent Citizen", S.FailReason.Text);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, World.Cursor.LockState);
        Assert.True(World.Cursor.Visible);
    }

    [Fact]
    public void A_dead_player_fails_with_you_are_dead_though_the_player_object_is_gone()
    {
        Mission();
        Run.Step(2);
        F.Player.Controller.Damage(5000f);
        // The player object is destroyed within these frames, and the reason must be on the panel
        // all the same.
        Run.Step(3);
        Assert.True(F.Player.Player.IsDestroyed);
        Assert.Equal("You are Dead", S.FailReason.Text);
        Assert.False(F.Player.Hud.Controls.ActiveSelf);
        Assert.False(S.IngameControls.ActiveSelf);
    }

    [Fact]
    public void The_end_of_a_mission_issues_one_ad_and_one_event_however_long_the_panel_stays()
    {
        Mission();
        Run.Step(2);
        GameManager.EnemiesKill = GameManager.EnemiesToBeKilled;
        GameManager.timer = true; // both panels in one frame: the win's ad and event are the only ones
        // The end condition stays true for all 30 frames, so an ad or event issued once per frame
        // would be counted up to 30 times.
        Run.Step(30);
        Assert.Equal(1, Interstitials);
        Assert.Equal(1, Events("Level_Number_1_Complete"));
        Assert.Equal(0, Events("Level_Number_1_Fail_Level"));
        Assert.True(S.Complete.ActiveSelf && S.Failed.ActiveSelf);
    }

    [Fact]
    public void Result_panels_show_the_missions_coins_and_shots_and_set_them_again_every_frame()
    {
        Mission();
        Run.Step(2);
        // Written after the opening frames, because the opening step sets this key to 0.
        World.Prefs.SetFloat(PrefKeys.CoinCollectedEnm, 150f);
        GameManager.BodyShots = 1;
        GameManager.HeadShots = 1;
        GameManager.EnemiesKill = GameManager.EnemiesToBeKilled;
        Run.Step();
        Assert.Equal(("150", "1", "1"), (S.CompleteCoins.Text, S.CompleteBodyShots.Text, S.CompleteHeadShots.Text));
        // The panel is already open, so the new text can only come from the panel being filled
        // again in the next frame.
        GameManager.HeadShots = 2;
        Run.Step();
        Assert.Equal("2", S.CompleteHeadShots.Text);
    }

    [Fact]
    public void The_opening_step_zeroes_the_missions_coins_and_hides_the_rectangle_banner()
    {
        // Stored before the fixture is built, so a 0 afterwards shows that the opening step reset
        // it.
        World.Prefs.SetFloat(PrefKeys.CoinCollectedEnm, 400f);
        Mission();
        Run.Step();
        Assert.Equal(0f, World.Prefs.GetFloat(PrefKeys.CoinCollectedEnm));
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.True(Pc.Adshow);
        Assert.False(S.Briefing.ActiveSelf);
    }
}
