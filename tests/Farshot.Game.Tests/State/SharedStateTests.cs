/*
 * Checks state that outlives a single scene: the static fields of GameManager and MainGameInfo,
 * the Singleton instance, and the timed move from splash to menu. Tests register tiny scenes by
 * number, set the statics, load, step and read them again. LoadScene needs a step before its
 * effects are checked, while LoadNow builds the scene at once, which lets a test act between
 * creation and the first frame.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.State;

namespace Farshot.Game.Tests.State;

public class SharedStateTests : GameTest
{
    [Fact]
    public void A_new_gameplay_scene_resets_the_mission_counters_but_not_the_timer()
    {
        World.Scenes.Register(50, "mission", w => w.CreateObject("GameManager").AddComponent<GameManager>());
        // Every value differs from its cleared state, so a reset and a value left alone can be
        // told apart below.
        GameManager.EnemiesKill = 4; GameManager.HeadShots = 2; GameManager.BodyShots = 3; GameManager.BoCount = 1;
        GameManager.PeopleKill = true; GameManager.collectAbleObjects = 9; GameManager.timer = true;
        GameManager.EnemiesToBeKilled = 6; GameManager._TimeValues = 120f;

        World.Scenes.LoadScene(50);
        Run.Step();
        Assert.Equal(0, GameManager.EnemiesKill);
        Assert.Equal(0, GameManager.HeadShots);
        Assert.Equal(0, GameManager.BodyShots);
        Assert.Equal(0, GameManager.BoCount);
        Assert.False(GameManager.PeopleKill);
        Assert.Equal(0, GameManager.collectAbleObjects);
        Assert.True(GameManager.timer);
        Assert.Equal(6, GameManager.EnemiesToBeKilled);
        Assert.Equal(120f, GameManager._TimeValues);
    }

    [Fact]
    public void Kills_counted_before_the_first_frame_are_cleared_by_it()
    {
        // creation clears shots, enabling clears the civilian flag, the first frame clears kills
        World.Scenes.Register(50, "mission", w =>
        {
            w.CreateObject("GameManager").AddComponent<GameManager>();
        });
        // LoadNow has already run creation, so a HeadShots of 1 set now survives the step.
        // EnemiesKill is cleared later, in the first frame, so its 3 is lost.
        World.Scenes.LoadNow(50);
        GameManager.EnemiesKill = 3;
        GameManager.HeadShots = 1;
        Run.Step();
        Assert.Equal(0, GameManager.EnemiesKill);
        Assert.Equal(1, GameManager.HeadShots);
    }

    [Fact]
    public void Main_game_info_starts_with_its_initial_values()
    {
        Assert.True(MainGameInfo.soundFlag);
        Assert.True(MainGameInfo.musicFlag);
        Assert.Equal(100f, MainGameInfo.health);
        Assert.Equal(0, MainGameInfo.killedNumber);
        Assert.False(MainGameInfo.isFired);
        // Reflection counts the public static fields declared on the type itself. Adding or
        // removing one fails here, a prompt to decide whether it needs an initial value or a
        // reset, and then to update the number.
        Assert.Equal(25, typeof(MainGameInfo).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public).Length);
        Assert.Equal(10, typeof(GameManager).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public).Length);
    }

    /// <summary>
    /// A type of its own closes the generic, so static fields in Singleton are separate from those
    /// of the game's singletons.
    /// </summary>
    sealed class Front : Singleton<Front> { }

    [Fact]
    public void Singleton_keeps_the_first_instance_survives_loads_and_looks_up_again_after_destruction()
    {
        World.Scenes.Register(50, "a", w => w.CreateObject("front 1").AddComponent<Front>());
        World.Scenes.Register(51, "b", w => w.CreateObject("front 2").AddComponent<Front>());
        World.Scenes.LoadNow(50);
        var first = Front.Instance;
        Assert.NotNull(first);
        Assert.Equal("front 1", first!.Name);

        World.Scenes.LoadScene(51);
        // The steps cover both the load of scene 51 and the removal of its duplicate. The first
        // object has to outlive its own scene for Instance to stay the same.
        Run.Step(2);
        Assert.Same(first, Front.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(World.Find("front 2"));
        Assert.Single(World.FindObjectsOfType<Front>());

        // After the step Instance must give null, not the destroyed object, and must then find a
        // newly created one instead of holding on to that null.
        World.Destroy(first.GameObject);
        Run.Step();
        Assert.Null(Front.Instance);
        var again = World.CreateObject("front 3").AddComponent<Front>();
        Assert.Same(again, Front.Instance);
    }

    [Fact]
    public void Splash_moves_to_the_menu_after_two_game_seconds()
    {
        World.Scenes.LoadNow(0);
        Assert.NotNull(World.FindObjectOfType<Splash>());
        // The two waits bracket the limit: at 1.95 seconds scene 0 is still active, and at 2.05
        // scene 1 has taken over.
        Run.StepSeconds(1.95f);
        Assert.Equal(0, World.Scenes.ActiveIndex);
        Run.StepSeconds(0.1f);
        Assert.Equal(1, World.Scenes.ActiveIndex);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
