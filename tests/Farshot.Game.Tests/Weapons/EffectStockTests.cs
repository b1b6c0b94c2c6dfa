/*
 * Checks that the effects of a fight come from copies stocked when a level loads, not from copies
 * made during play. EffectStock.ShotsWithin is first tested as plain arithmetic. Whole levels are
 * then loaded, and the pool of the test's World is watched: Copied must stand still while
 * FreeCount falls on a Show and recovers when the effect ends. The remaining tests hold a stocked
 * effect against a fresh one frame by frame, and a gun bound in advance against an unbound copy by
 * pose and by allocated bytes.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Scenes;
using Farshot.Game.Tests.Levels;
using Farshot.Game.Weapons;
using Xunit.Abstractions;

namespace Farshot.Game.Tests.Weapons;

public class EffectStockTests(ITestOutputHelper output) : LevelTest
{
    [Theory]
    // shots at 0, 0.5 … 3.0: the last one inside the life still needs its own copy
    [InlineData(3f, 0.5f, 0, 0f, 7)]
    // two rounds, then the reload runs past the life
    [InlineData(3f, 1f, 2, 1.5f, 2)]
    // a clip of 3 every 0.25 s with a 0.5 s reload: 0, 0.25, 0.5 | 1.25, 1.5, 1.75 | 2.5, 2.75, 3.0
    [InlineData(3f, 0.25f, 3, 0.5f, 9)]
    // an effect that never ends by itself is shown once at a time
    [InlineData(float.PositiveInfinity, 0.1f, 0, 0f, 1)]
    public void Shots_inside_an_effects_life_count_the_clip_and_the_reload(float life, float every, int clip, float reload, int shots) =>
        Assert.Equal(shots, EffectStock.ShotsWithin(life, every, clip, reload));

    /// <summary>
    /// With a fire time of 0 the interval needs a floor, or the count would have no end. At 60
    /// frames a second a life of 1 s holds 60 intervals plus the shot at 0, so about 61; the range
    /// leaves room for float rounding.
    /// </summary>
    [Fact]
    public void A_shot_takes_a_frame_at_least_so_a_gun_without_a_clip_length_is_still_bounded() =>
        Assert.InRange(EffectStock.ShotsWithin(1f, 0f, 0, 0f), 60, 64);

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void A_level_holds_every_effect_its_fight_shows_so_the_bots_run_copies_none(int level)
    {
        Start(level, bot: true);
        var pool = EffectPool.For(World);
        // Read after the level has loaded, so the copies made by stocking are already in it and
        // any later rise comes from the fight.
        int stocked = pool.Copied;
        var rifle = G.Player.Guns[GunTable.Rifle].GetComponent<genericShooter>()!;
        // The free casings must cover the rifle's own fire time, clip and reload over a life of 3
        // s; having more is fine.
        Assert.True(pool.FreeCount(rifle.shell!) >= EffectStock.ShotsWithin(3f, GunTable.Guns[GunTable.Rifle].FireTime, rifle.clipSize, rifle.reloadAnim!.Length));
        // The limit is 18000 frames, 300 s of play, so a bot that gets stuck fails on Won instead
        // of hanging the run.
        Run.StepUntil(() => G.Bot!.report.Finished, 60 * 300);
        output.WriteLine(G.Bot!.report.ToString());
        Assert.True(G.Bot.report.Won, G.Bot.report.ToString());
        // A run without shots would leave Copied unchanged too and prove nothing.
        Assert.True(G.Bot.report.Shots > 0);
        Assert.Equal(stocked, pool.Copied);
    }

    [Fact]
    public void A_levels_copies_go_with_it_and_the_next_level_stocks_its_own()
    {
        World.Scenes.LoadNow(BuildList.TrainingRange);
        // The same template object is the key for every count below, across four scene loads.
        var shell = GunRig.ShellTemplate(World);
        Assert.True(EffectPool.For(World).FreeCount(shell) > 0, "the training range stocked no casings");
        World.Scenes.LoadNow(BuildList.StartMission(World, 1));
        var pool = EffectPool.For(World);
        int first = pool.FreeCount(shell);
        Assert.True(first > 0);
        World.Scenes.LoadNow(BuildList.Menu);
        Assert.Equal(0, pool.FreeCount(shell));
        World.Scenes.LoadNow(BuildList.StartMission(World, 9));
        // A different mission has to arrive at the same number: a leftover from mission 1 would
        // make it higher, a missed stocking lower.
        Assert.Equal(first, pool.FreeCount(shell));
        int copied = pool.Copied;
        var fx = pool.Show(shell, Vector3.Zero, Quaternion.Identity);
        Assert.False(fx.IsDestroyed);
        Assert.True(fx.ActiveInHierarchy);
        Assert.Equal(copied, pool.Copied);
    }

    /// <summary>Where each part of an effect is, whether it draws, and how big it is, relative to its root.</summary>
    static string Look(GameObject fx) => fx.IsDestroyed || !fx.ActiveInHierarchy ? "away" : EffectPoolTests.Parts(fx);

    [Theory]
    [InlineData("concrete")]
    [InlineData("blood")]
    [InlineData("shell")]
    public void A_stocked_copy_shown_for_the_first_time_plays_frame_for_frame_like_a_fresh_one(string what)
    {
        var template = what switch
        {
            "shell" => GunRig.ShellTemplate(World),
            "blood" => GunRig.Effect(World, EffectArt.Blood, 3f),
            _ => GunRig.Effect(World, EffectArt.Impact(what), 3f),
        };
        var pool = EffectPool.For(World);
        pool.Stock(template, 2);
        Assert.Equal(2, pool.FreeCount(template));
        // The copies wait in stock for three frames, so a lifetime or motion that ran on while
        // waiting would show as a lead over the fresh one.
        Run.Step(3);
        var rot = Rotation.Euler(0f, 25f, 0f);
        // Same height and rotation but 8 units apart, so the two can be compared by displacement
        // without touching each other.
        var a = new Vector3(4f, 2f, 0f);
        var b = new Vector3(-4f, 2f, 0f);
        int copied = pool.Copied;
        var stocked = pool.Show(template, a, rot);
        var fresh = World.Instantiate(template, b, rot);
        Assert.Equal(copied, pool.Copied);
        Assert.Equal(1, pool.FreeCount(template));
        // Both get the same push, or their paths could not match; effects without a Rigidbody give
        // null here and are skipped.
        foreach (var body in (ReadOnlySpan<Rigidbody?>)[stocked.GetComponent<Rigidbody>(), fresh.GetComponent<Rigidbody>()])
        {
            body?.AddRelativeForce(new Vector3(30f, 80f, 0f));
            body?.AddRelativeTorque(new Vector3(500f, 20f, 800f));
        }
        int shown = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            // Look gives "away" once an effect is hidden or destroyed, so this also demands that
            // both vanish on the same frame.
            Assert.Equal(Look(fresh), Look(stocked));
            if (Look(stocked) != "away")
            {
                shown++;
                // Look only compares parts with their own root, so the travel of the root is
                // checked here. The small tolerance is for float error, as the two start from
                // different coordinates.
                var da = stocked.Transform.Position - a;
                var db = fresh.Transform.Position - b;
                Assert.True(Vector3.Distance(da, db) < 1e-3f, $"frame {i}: moved {da}, a fresh one {db}");
            }
            Run.Step();
        }
        // The loop runs 240 frames and the effect lives 3 s, so it must show for 180 frames, or up
        // to three more, and be gone before the end.
        Assert.InRange(shown, 60 * 3, 60 * 3 + 3);
        // The shown copy has gone back, 1 to 2. The fresh one must not have joined it, or this
        // would be 3.
        Assert.Equal(2, pool.FreeCount(template));
    }

    [Fact]
    public void The_guns_clips_are_bound_at_load_and_their_poses_left_as_built_so_a_first_draw_makes_no_mixer()
    {
        // as a level's guns are put away when it loads; the copy is drawn unbound, to hold the first one to
        var knife = GunRig.Build(World, GunTable.Knife, Mount()).GameObject;
        knife.SetActive(false);
        // Copied before Prepare runs, so only the original gets its clips bound early.
        var copy = World.Instantiate(knife);
        Assert.False(copy.ActiveSelf);
        var built = Poses(knife.Transform);
        // The true argument includes inactive objects; without it the put-away knife would yield
        // nothing to prepare.
        foreach (var a in knife.GetComponentsInChildren<Farshot.Engine.Animation>(true)) a.Prepare();
        Assert.Equal(built, Poses(knife.Transform));
        Run.Step();

        knife.SetActive(true);
        // The counter only grows, so the difference is what this thread allocated during the 20
        // frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        var drawn = Poses(knife.Transform);
        knife.SetActive(false);
        copy.SetActive(true);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Run.Step();
        long unbound = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(drawn, Poses(copy.Transform));
        // Guards the comparison above: if no clip had moved anything, equal poses would say
        // nothing about the binding.
        Assert.NotEqual(built, drawn);
        // the knife drawn first pays whatever else a first draw costs (its kit's bodies, its voice's first sound), and
        // still makes less than the unbound copy, whose mixer and bindings are made on its first frame
        Assert.True(made < unbound, $"bound {made}, unbound {unbound}");
    }

    /// <summary>
    /// Builds just enough of a player to carry a gun: the weapon root and camera hang under the
    /// player, and the weapon camera under the camera.
    /// </summary>
    GunMount Mount()
    {
        var player = World.CreateObject("player");
        var root = World.CreateObject("weapon root", player);
        var cam = World.CreateObject("camera", player);
        var weaponCam = World.CreateObject("weapon camera", cam).AddComponent<Camera>();
        var marker = World.CreateObject("marker", player).AddComponent<HitMarker>();
        var kick = cam.AddComponent<CameraKick>();
        return new GunMount(player, root, cam.Transform, weaponCam, marker, kick);
    }

    /// <summary>
    /// Writes the local transform of every node, parent before children, into one string, so a
    /// single comparison covers the whole tree.
    /// </summary>
    static string Poses(Transform t)
    {
        var sb = new System.Text.StringBuilder();
        void Add(Transform x)
        {
            sb.Append($"{x.Name}:{x.LocalPosition}:{x.LocalRotation}:{x.LocalScale};");
            for (int i = 0; i < x.ChildCount; i++) Add(x.GetChild(i));
        }
        Add(t);
        return sb.ToString();
    }
}

