using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

public class EffectPoolTests : GameTest
{
    /// <summary>What is seen of an effect in a frame: whether it shows, and where each of its parts is and how big.</summary>
    static string Look(GameObject fx)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(fx.IsDestroyed ? "gone" : fx.ActiveInHierarchy ? "on" : "off");
        if (fx.IsDestroyed || !fx.ActiveInHierarchy) return sb.ToString();
        return sb.Append(Parts(fx)).ToString();
    }

    /// <summary>Where each part of a shown effect is, whether it draws, and how big it is, relative to its root.</summary>
    internal static string Parts(GameObject fx)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in fx.GetComponentsInChildren<MeshRenderer>())
        {
            var t = r.Transform;
            var local = t.Position - fx.Transform.Position;
            sb.Append($" {r.Name}:{r.Enabled}:{local.X:0.0000},{local.Y:0.0000},{local.Z:0.0000}:{t.LossyScale.X:0.0000},{t.LossyScale.Y:0.0000}");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("concrete", 0.5f)]
    [InlineData("water", 1f)]
    [InlineData("metal", 0f)]
    public void An_effect_shown_again_looks_and_lasts_frame_for_frame_like_a_fresh_copy(string surface, float life)
    {
        var template = GunRig.Effect(World, EffectArt.Impact(surface), 3f);
        var pool = EffectPool.For(World);
        var first = pool.Show(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        first.GetComponent<AutoDestruct>()!.lifeCycle = life;
        int frames = 0;
        while (first.ActiveInHierarchy && frames < 600) { Run.Step(); frames++; }
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, pool.FreeCount(template));

        // the put-away one again, beside a plain copy made the same frame
        var rot = Rotation.Euler(0f, 40f, 0f);
        var again = pool.Show(template, new Vector3(5f, 0f, 0f), rot);
        var fresh = World.Instantiate(template, new Vector3(5f, 0f, 0f), rot);
        Assert.Same(first, again);
        Assert.Equal(0, pool.FreeCount(template));
        again.GetComponent<AutoDestruct>()!.lifeCycle = life;
        fresh.GetComponent<AutoDestruct>()!.lifeCycle = life;
        int shown = 0;
        for (int i = 0; i < frames + 5; i++)
        {
            var seenFresh = Look(fresh).Replace("gone", "away");
            var seenAgain = Look(again).Replace("off", "away");
            Assert.Equal(seenFresh, seenAgain);
            if (seenAgain != "away") shown++;
            Run.Step();
        }
        // it lasted as long as the first time, and is ready once more
        Assert.Equal(frames, shown);
        Assert.Equal(1, pool.FreeCount(template));
    }

    [Fact]
    public void An_effect_stuck_to_a_body_that_is_removed_goes_with_it_and_is_not_shown_again()
    {
        var template = GunRig.Effect(World, EffectArt.Blood, 0.2f);
        var pool = EffectPool.For(World);
        var body = World.CreateObject("body");
        var fx = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        fx.Transform.SetParent(body.Transform, true);
        Run.StepSeconds(1f);
        Assert.Equal(1, pool.FreeCount(template));
        // put away, it no longer hangs on the body
        Assert.Null(fx.Transform.Parent);
        var again = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        again.Transform.SetParent(body.Transform, true);
        World.Destroy(body);
        Run.StepSeconds(1f);
        Assert.True(again.IsDestroyed);
        var next = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(again, next);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void An_effect_given_a_longer_life_by_one_shower_lasts_the_templates_life_when_shown_again()
    {
        var template = GunRig.Effect(World, EffectArt.Impact("glass"), 0.25f);
        var pool = EffectPool.For(World);
        // as a sniper hit gives its blood a life of its own
        pool.Show(template, Vector3.Zero, Quaternion.Identity).GetComponent<AutoDestruct>()!.lifeCycle = 1f;
        Run.StepSeconds(1.2f);
        Assert.Equal(1, pool.FreeCount(template));
        var again = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.25f, again.GetComponent<AutoDestruct>()!.lifeCycle);
        Run.StepSeconds(0.4f);
        Assert.False(again.ActiveInHierarchy);
    }

    [Fact]
    public void Showing_a_put_away_effect_makes_nothing()
    {
        var template = GunRig.Effect(World, EffectArt.Impact("wood"), 0.1f);
        var pool = EffectPool.For(World);
        for (int k = 0; k < 3; k++) { pool.Show(template, Vector3.Zero, Quaternion.Identity); Run.StepSeconds(0.5f); }
        Assert.Equal(1, pool.FreeCount(template));
        long before = GC.GetAllocatedBytesForCurrentThread();
        pool.Show(template, Vector3.Zero, Quaternion.Identity);
        long shown = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < 30; i++) Run.Step();
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, shown);
        Assert.Equal(0, total);
        Assert.Equal(1, pool.FreeCount(template));
    }

    [Fact]
    public void A_whole_stock_going_back_at_once_makes_nothing()
    {
        var template = GunRig.Effect(World, EffectArt.Impact("wood"), 0.1f);
        var pool = EffectPool.For(World);
        pool.Stock(template, 12);
        // the world's own first steps, so only the effects are measured
        Run.StepSeconds(1f);
        // a burst's worth shown in one frame; they all end, and go back, together
        for (int i = 0; i < 12; i++) pool.Show(template, new Vector3(i, 0f, 0f), Quaternion.Identity);
        Assert.Equal(0, pool.FreeCount(template));
        Run.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(12, pool.FreeCount(template));
        Assert.Equal(0, pool.Copied);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_whole_stock_shown_at_once_makes_nothing_once_the_level_made_room_for_its_animations()
    {
        // as many effects without an animation shown together first: the frame's own lists (starts, draws) have
        // grown to a fight's size, as a level's load leaves them; and one effect played through, so the code has
        // run once: only the room for the animations is measured
        var plain = GunRig.Effect(World, EffectArt.Impact("concrete"), 0.1f);
        plain.GetComponentInChildren<Animation>(true)!.Enabled = false;
        var once = GunRig.Effect(World, EffectArt.Impact("metal"), 0.1f);
        var template = GunRig.Effect(World, EffectArt.Impact("wood"), 2f);
        var pool = EffectPool.For(World);
        pool.Stock(plain, 40);
        pool.Stock(once, 1);
        pool.Stock(template, 40);
        Farshot.Game.Scenes.AnimationRoom.Reserve(World);
        for (int i = 0; i < 40; i++) pool.Show(plain, new Vector3(i, 0f, 0f), Quaternion.Identity);
        pool.Show(once, Vector3.Zero, Quaternion.Identity);
        Run.StepSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // a long burst's impacts all on screen together
        for (int i = 0; i < 40; i++) pool.Show(template, new Vector3(i, 0f, 0f), Quaternion.Identity);
        for (int i = 0; i < 10; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, pool.FreeCount(template));
        Assert.Equal(0, pool.Copied);
        Assert.Equal(0, made);
    }

    [Fact]
    public void Showing_a_stocked_copy_for_the_first_time_makes_nothing_its_clips_were_bound_at_load()
    {
        var warm = GunRig.Effect(World, EffectArt.Impact("concrete"), 0.1f);
        var template = GunRig.Effect(World, EffectArt.Impact("wood"), 0.1f);
        Assert.NotNull(template.GetComponentInChildren<Animation>(true));
        var pool = EffectPool.For(World);
        pool.Stock(warm, 1);
        pool.Stock(template, 1);
        // the same kind of effect once through, so only the stocked copy's own first showing is measured
        pool.Show(warm, Vector3.Zero, Quaternion.Identity);
        Run.StepSeconds(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var fx = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 30; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(fx.ActiveInHierarchy);
        Assert.Equal(1, pool.FreeCount(template));
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_casing_shown_again_is_thrown_and_falls_like_a_fresh_one()
    {
        var template = GunRig.ShellTemplate(World);
        var pool = EffectPool.For(World);
        var first = pool.Show(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Throw(first);
        Run.StepSeconds(4f);
        Assert.Equal(1, pool.FreeCount(template));

        var rot = Rotation.Euler(0f, 30f, 0f);
        var a = new Vector3(5f, 2f, 0f);
        var b = new Vector3(-5f, 2f, 0f);
        var again = pool.Show(template, a, rot);
        var fresh = World.Instantiate(template, b, rot);
        Assert.Same(first, again);
        Throw(again);
        Throw(fresh);
        for (int i = 0; i < 40; i++)
        {
            Run.Step();
            var da = again.Transform.Position - a;
            var db = fresh.Transform.Position - b;
            Assert.True(Vector3.Distance(da, db) < 1e-3f, $"frame {i}: moved {da}, a fresh one {db}");
            Assert.True(MathF.Abs(Quaternion.Dot(again.Transform.Rotation, fresh.Transform.Rotation)) > 0.9999f, $"frame {i}: turned otherwise");
        }
        Assert.True(again.Transform.Position.Y < a.Y - 0.5f, "it never fell");
    }

    // as the fire sequence throws a casing out of the port
    static void Throw(GameObject shell)
    {
        var body = shell.GetComponent<Rigidbody>()!;
        body.AddRelativeForce(new Vector3(30f, 80f, 0f));
        body.AddRelativeTorque(new Vector3(500f, 20f, 800f));
    }
}
