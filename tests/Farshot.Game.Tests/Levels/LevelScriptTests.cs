/*
 * Checks the scripts that set up a mission and stage its events: player start, target and timer,
 * bomb sites, later enemy waves and the knife offer. Most tests build the real scene with Start,
 * while others put a single script into an empty world. The scripts meet through static records
 * such as GameManager.EnemiesKill, so tests write a kill count there instead of shooting, then
 * step a frame for the scripts to see it. Missions are numbered from 1 but stored from 0, so
 * Start(8) goes with Groups[7].
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Mission;
using Farshot.Game.Platform.HudMarkers;
using Farshot.Game.Scenes;
using Farshot.Game.Scenes.Levels;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Levels;

public class LevelSetUpTests : LevelTest
{
    [Fact]
    public void Level_index_5_in_scene_3_places_the_player_shows_its_group_and_publishes_its_target_and_time()
    {
        Start(6);
        var m = GameplayScenes.Mission(5);
        Assert.Equal(BuildList.GameplayB, BuildList.SceneOfLevel(5));
        Assert.Equal(5, G.Script.LevelNo);
        var start = G.Script.playerPositions[5]!.Position;
        Assert.Equal(m.Origin + m.PlayerStart, start);
        // Both heights are set to 0, so only the place on the ground has to match, within 5 cm.
        Assert.True(Vector3.Distance(start with { Y = 0 }, G.Player.Player.Transform.Position with { Y = 0 }) < 0.05f);
        Assert.True(G.Groups[5].ActiveSelf);
        // Level indices 4, 6 and 7 are the neighbours in the same scene; a group left active would
        // add its soldiers to this mission.
        foreach (int other in new[] { 4, 6, 7 }) Assert.False(G.Groups[other].ActiveSelf);
        Assert.Equal(m.KillTarget, GameManager.EnemiesToBeKilled);
        Assert.Equal(120f, GameManager._TimeValues);
        // the scene's own timer starts from the mission's time limit
        Assert.True(G.Screens.TimerBox.ActiveSelf);
        // Start has already stepped one frame, so a running timer may have lost 1/60 s and an
        // exact 120 would be too strict.
        Assert.InRange(G.Screens.Timer.time, 119f, 120f);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void A_mission_without_a_time_limit_has_no_active_timer_and_never_runs_out(int levelNumber)
    {
        Start(levelNumber);
        // A limit of 0 means that there is none, not that time is already up.
        Assert.Equal(0f, GameplayScenes.Mission(levelNumber - 1).TimeLimit);
        Assert.False(G.Screens.TimerBox.ActiveInHierarchy);
        G.Screens.Controller.ClickBtnDisplay();
        Run.StepSeconds(3f);
        Assert.False(GameManager.timer);
    }

    [Fact]
    public void Every_mission_lives_in_the_scene_the_level_list_loads_and_needs_its_whole_garrison()
    {
        for (int i = 0; i < 10; i++)
        {
            var m = GameplayScenes.Mission(i);
            Assert.Equal(i, m.LevelIndex);
            // MissionsOf is indexed by level index, not by place within the scene: mission 6 is
            // found at [5], although its scene begins with index 4.
            Assert.Same(m, GameplayScenes.MissionsOf(BuildList.SceneOfLevel(i))[i]);
            Assert.True(m.KillTarget > 0);
            // only the bomb mission has bomb sites, and it has two
            Assert.Equal(i == 7 ? 2 : 0, m.BombSites.Length);
        }
        // the briefings of the five later missions say what to do
        for (int i = 5; i < 10; i++) Assert.True(GameplayScenes.Mission(i).Briefing.Length > 60, $"mission {i + 1} has no briefing");
    }

    [Fact]
    public void A_scene_loaded_with_a_level_it_does_not_hold_plays_its_first_mission_instead_of_winning_at_once()
    {
        // The scene is built directly, because Start would choose the one that fits the level.
        // Index 0 belongs elsewhere, so this scene has to fall back to its own first mission,
        // index 4.
        World.Prefs.SetInt(PrefKeys.Levelnumber, 0);
        G = GameplayScenes.Build(World, BuildList.GameplayB);
        Run.Step(3);
        Assert.True(World.Log.Contains("gameplay scene 3 holds no mission of level index 0"));
        Assert.True(G.Groups[4].ActiveSelf);
        // The target has to come from the mission that is played: a target of 0 would be met
        // before the first shot.
        Assert.Equal(GameplayScenes.Mission(4).KillTarget, GameManager.EnemiesToBeKilled);
        Assert.False(G.Screens.Complete.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void Lists_too_short_for_the_stored_level_log_an_error_and_start_with_safe_values()
    {
        World.Prefs.SetInt(PrefKeys.Levelnumber, 6);
        // Leftovers of 99 make the zeros below meaningful: the script must overwrite old values
        // even when it finds no entry.
        GameManager._TimeValues = 99f;
        GameManager.EnemiesToBeKilled = 99;
        var player = World.CreateObject("p");
        GameplayScript s;
        // The fields are filled inside the build scope because the script's start-up runs when the
        // scope closes; no frame is stepped before the checks.
        using (World.BeginBuild())
        {
            s = World.CreateObject("setup").AddComponent<GameplayScript>();
            s.PLayer = player;
            // Level index 6 needs a seventh entry, but these lists hold three and one. No start
            // positions are given either, so the player stays at zero.
            s.LevelEnemies = [1, 2, 3];
            s.TmerValue = [10f];
        }
        Assert.Equal(0f, GameManager._TimeValues);
        Assert.Equal(0, GameManager.EnemiesToBeKilled);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(4, World.Log.ErrorCount);
        Assert.True(World.Log.Contains("TmerValue has 1 entries, none for level index 6"));
    }
}

public class BombSiteTests : LevelTest
{
    [Fact]
    public void Walking_into_both_bomb_sites_counts_two_and_walking_through_one_again_adds_nothing()
    {
        Start(8);
        G.Screens.Controller.ClickBtnDisplay();
        var sites = G.Groups[7].GetComponentsInChildren<obj_trigger1>(true).ToArray();
        Assert.Equal(2, sites.Length);
        // The markers are collected now, because a site is destroyed once it has counted and
        // should not be asked for its marker afterwards.
        var markers = sites.Select(s => s.hud!).ToArray();
        var body = G.Player.Player.Transform;
        // Keeps the player's own height, so the move changes only the place on the ground.
        var first = sites[0].Transform.Position with { Y = body.Position.Y };
        var second = sites[1].Transform.Position with { Y = body.Position.Y };

        body.Position = first;
        Run.Step(3);
        Assert.Equal(1, GameManager.BoCount);
        Assert.True(G.Markers.IsHidden(markers[0]));
        Assert.False(G.Markers.IsHidden(markers[1]));
        Assert.True(sites[0].IsDestroyed);

        body.Position = second;
        Run.Step(3);
        Assert.Equal(2, GameManager.BoCount);
        // Steps 5 m aside and back, so the spot is entered afresh. The count stays at 2 because
        // that trigger was destroyed on the first visit.
        body.Position = first + new Vector3(5f, 0f, 0f);
        Run.Step(3);
        body.Position = first;
        Run.Step(3);
        Assert.Equal(2, GameManager.BoCount);
    }

    [Fact]
    public void A_soldier_walking_through_a_bomb_site_does_not_count()
    {
        Start(8);
        var site = G.Groups[7].GetComponentInChildren<obj_trigger1>(true)!;
        var walker = World.CreateObject("walker");
        // Starts 6 m away and is moved in after two frames, so the trigger sees an entry and not a
        // body that was there from the start.
        walker.Transform.Position = site.Transform.Position + new Vector3(0f, 0f, 6f);
        walker.AddComponent<CapsuleCollider>();
        // The walker has a collider and a body like the player in the next test; what it lacks is
        // the "Player" tag.
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        Run.Step(2);
        walker.Transform.Position = site.Transform.Position;
        Run.Step(3);
        Assert.Equal(0, GameManager.BoCount);
        Assert.False(site.IsDestroyed);
    }

    [Fact]
    public void Without_a_marker_manager_a_site_only_warns_and_still_counts()
    {
        var marker = World.CreateObject("site").AddComponent<HudMarker>();
        var t = World.CreateObject("trigger");
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var site = t.AddComponent<obj_trigger1>();
        site.hud = marker;
        var p = World.CreateObject("player");
        p.Tag = "Player";
        // The trigger is at the origin, so the player begins outside it and the later move to zero
        // is the entry.
        p.Transform.Position = new Vector3(0f, 0f, 5f);
        p.AddComponent<SphereCollider>();
        p.AddComponent<Rigidbody>().IsKinematic = true;
        Run.Step(2);
        p.Transform.Position = Vector3.Zero;
        Run.Step(3);
        Assert.Equal(1, GameManager.BoCount);
        Assert.True(World.Log.Contains("no marker manager"));
    }
}

public class StagingTests : LevelTest
{
    /// <summary>
    /// level8Control compares the count for equality, so two kills within one frame, from 3 to 5,
    /// pass the wave by. Its kill flag is true while the wave is still to come and false
    /// afterwards.
    /// </summary>
    [Fact]
    public void The_second_wave_skips_a_jump_from_three_to_five_kills_and_comes_once_at_exactly_four()
    {
        var wave = World.CreateObject("wave");
        wave.SetActive(false);
        var c = World.CreateObject("control").AddComponent<level8Control>();
        c.Enemies = wave;
        GameManager.EnemiesKill = 3;
        Run.Step();
        GameManager.EnemiesKill = 5;
        Run.Step(3);
        Assert.False(wave.ActiveSelf);
        Assert.True(c.kill);

        GameManager.EnemiesKill = 4;
        Run.Step();
        Assert.True(wave.ActiveSelf);
        Assert.False(c.kill);
        // once only: hidden again, it stays hidden at four kills
        wave.SetActive(false);
        Run.Step(2);
        Assert.False(wave.ActiveSelf);
    }

    [Fact]
    public void Each_staging_script_shows_its_group_at_its_own_count_and_again_while_it_holds()
    {
        var groups = Enumerable.Range(0, 3).Select(i => { var g = World.CreateObject($"g{i}"); g.SetActive(false); return g; }).ToArray();
        // The null in second place must not keep the first group from showing.
        World.CreateObject("7").AddComponent<Level7Enemies>().EnemeiesKil = [groups[0], null];
        World.CreateObject("9").AddComponent<Level9EnableScripts>().Group2 = groups[1];
        World.CreateObject("10").AddComponent<level10Enemies>().Group2 = groups[2];
        // In the order of groups: the scripts answer to 2, 4 and 5 kills. At 4, for example, only
        // g1 may be active.
        var expected = new[] { 2, 4, 5 };
        for (int kills = 0; kills <= 6; kills++)
        {
            // Hiding the groups before each count means that one found active was shown in this
            // very frame, not left over from the count before.
            foreach (var g in groups) g.SetActive(false);
            GameManager.EnemiesKill = kills;
            Run.Step();
            for (int i = 0; i < 3; i++) Assert.Equal(kills == expected[i], groups[i].ActiveSelf);
        }
    }

    [Fact]
    public void The_reinforcements_of_mission_7_arrive_at_two_kills()
    {
        Start(7);
        G.Screens.Controller.ClickBtnDisplay();
        // The reinforcements are a child of the mission's group, so they stay hidden while the
        // group itself is active.
        var group = G.Groups[6].Transform.Find("Group2")!.GameObject;
        Assert.False(group.ActiveSelf);
        GameManager.EnemiesKill = 1;
        Run.Step();
        Assert.False(group.ActiveSelf);
        GameManager.EnemiesKill = 2;
        Run.Step();
        Assert.True(group.ActiveSelf);
        Assert.Equal(2, group.GetComponentsInChildren<CharacterDamage>().Count());
    }
}

public class KnifeOfferTests : LevelTest
{
    /// <summary>
    /// Holds the button for two frames so the press is seen, then waits 1.5 s for the shot and for
    /// the scripts that react to it.
    /// </summary>
    void Fire()
    {
        World.Input.SetButtonDown("Fire1");
        Run.Step(2);
        World.Input.SetButtonUp("Fire1");
        Run.StepSeconds(1.5f);
    }

    [Fact]
    public void Firing_with_four_kills_offers_nothing_and_firing_at_exactly_five_offers_the_knife_once()
    {
        Start(10);
        G.Screens.Controller.ClickBtnDisplay();
        var knife = G.Knife!;
        // the last mission starts with the gun before the knife
        Run.StepSeconds(1f);
        Assert.Equal(GunTable.Blaster, G.Player.Selector.currentWeapon);

        GameManager.EnemiesKill = 4;
        Fire();
        // A shot was fired, yet isFired stays false: at four kills the shot does not set the flag
        // that the offer waits for.
        Assert.False(MainGameInfo.isFired);
        Assert.False(knife.Panel.ActiveSelf);
        Assert.False(knife.SwitchButton.ActiveSelf);

        GameManager.EnemiesKill = 5;
        Fire();
        Assert.True(MainGameInfo.isFired);
        Assert.True(knife.Panel.ActiveSelf);
        Assert.True(knife.SwitchButton.ActiveSelf);
        // hidepenal is true while the offer is still to come and false once it has been made, as
        // the last test of this class shows from the other side.
        Assert.False(knife.Script.hidepenal);

        // the panel's button hides it for good; the switch button stays
        knife.Close.Click();
        // The kill count is still five during these frames, so a script that looked at the count
        // alone would open the panel again.
        Run.Step(3);
        Assert.False(knife.Panel.ActiveSelf);
        Assert.True(knife.SwitchButton.ActiveSelf);

        // the switch button toggles to the knife, as the key does
        knife.SwitchButton.GetComponent<Button>()!.Click();
        Run.StepSeconds(1f);
        Assert.Equal(GunTable.Knife, G.Player.Selector.currentWeapon);
    }

    [Fact]
    public void The_shot_at_five_kills_lets_the_dog_loose_on_the_player_and_sends_the_deer_running()
    {
        Start(10);
        G.Screens.Controller.ClickBtnDisplay();
        Run.StepSeconds(1f);
        var dog = G.Groups[9].GetComponentInChildren<Farshot.Game.Wildlife.DogRunning>()!;
        // deer leave their group on their first frame, so they are looked up in the scene
        var deer = World.FindObjectsOfType<Farshot.Game.Wildlife.DeerBehaviour>().ToArray();
        var player = G.Player.Player.Transform;
        // Distances and places are noted before the quiet two seconds, so the same numbers serve
        // to show stillness first and movement later.
        float dogBefore = Vector3.Distance(dog.Transform.Position, player.Position);
        var deerBefore = deer.Select(d => d.Transform.Position).ToArray();
        Run.StepSeconds(2f);
        // nothing stirs before it
        Assert.InRange(Vector3.Distance(dog.Transform.Position, player.Position), dogBefore - 0.5f, dogBefore + 0.5f);

        GameManager.EnemiesKill = 5;
        Fire();
        // Fire has already used about 1.5 s, so the animals get some 3.5 s to cover the distances
        // asked for.
        Run.StepSeconds(2f);
        Assert.True(Vector3.Distance(dog.Transform.Position, player.Position) < dogBefore - 4f, "the dog did not come");
        Assert.Equal(2, deer.Length);
        // The deer are measured from where they stood, since they may run in any direction, while
        // the dog has to come nearer to the player.
        for (int i = 0; i < deer.Length; i++)
            Assert.True(Vector3.Distance(deer[i].Transform.Position, deerBefore[i]) > 3f, $"deer {i} did not run");
    }

    [Fact]
    public void The_offer_belongs_to_the_last_mission_only()
    {
        // Index 8 is the mission before the last. isFired is set by hand below, so the level index
        // is what must hold the offer back.
        World.Prefs.SetInt(PrefKeys.Levelnumber, 8);
        var panel = World.CreateObject("panel");
        panel.SetActive(false);
        var script = World.CreateObject("10").AddComponent<level10Enemies>();
        script.KnifeGunPenal = panel;
        MainGameInfo.isFired = true;
        Run.Step(3);
        Assert.False(panel.ActiveSelf);
        Assert.True(script.hidepenal);
    }
}
