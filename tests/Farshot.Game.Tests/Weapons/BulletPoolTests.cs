/*
 * Checks that a bullet reused by EffectPool behaves like a newly instantiated one, and when it
 * goes back to the pool. Target builds something to hit and Flight turns a bullet's state into
 * text. The main test plays one flight until the bullet is put away, shows the same object again
 * beside a fresh copy, and compares the two texts on each frame. The second test covers how
 * AutoDestruct.EndIn sets the moment of return.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

/// <summary>The far-shot bullet kept in the effect pool: each flight of a bullet shown again is a fresh copy's.</summary>
public class BulletPoolTests : GameTest
{
    /// <summary>
    /// Only a Flesh part is wired to the soldier, through its zone, the brain and then the damage
    /// component returned here. For other tags the soldier stands apart, so its hit points stay at
    /// 50000 and the hurt compared later is 0.
    /// </summary>
    CharacterDamage Target(Vector3 at, string tag)
    {
        var part = World.CreateObject("part");
        part.Transform.Position = at;
        part.Tag = tag;
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        var root = World.CreateObject("soldier");
        var brain = root.AddComponent<NpcBrain>();
        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = 50000f;
        brain.damageComponent = damage;
        if (tag == "Flesh")
        {
            part.Layer = RaycastBullet.HitZoneLayer;
            var zone = part.AddComponent<LocationDamage>();
            zone.AIComponent = brain;
        }
        return damage;
    }

    /// <summary>
    /// Positions are relative to each bullet's own launch point, so flights 20 units apart give
    /// equal text. Destroyed and hidden both read as "gone", because the fresh copy is destroyed
    /// where the pooled one is only switched off.
    /// </summary>
    static string Flight(GameObject b, Vector3 from)
    {
        if (b.IsDestroyed || !b.ActiveInHierarchy) return "gone";
        var p = b.Transform.Position - from;
        var bullet = b.GetComponent<AS_Bullet>()!;
        return $"{p.X:0.000},{p.Y:0.000},{p.Z:0.000} hit {bullet.hitpointvalue} struck {bullet.destroyed} {bullet.hittedList.Count} trigger {b.GetComponent<BoxCollider>()!.Enabled}";
    }

    [Theory]
    [InlineData("Flesh")]
    [InlineData("Untagged")]
    public void A_bullet_shown_again_flies_and_strikes_frame_for_frame_like_a_fresh_copy(string tag)
    {
        var template = GunRig.BulletTemplate(World);
        var pool = EffectPool.For(World);
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(20f, 0f, 0f);
        var hurtA = Target(a + new Vector3(0, 0, 60), tag);
        var hurtB = Target(b + new Vector3(0, 0, 60), tag);

        var first = pool.Show(template, a, Quaternion.Identity);
        int frames = 0;
        // The cap of 600 ends the loop if the bullet is never put away. The count reached is the
        // flight's length, reused for the comparison below.
        while (first.ActiveInHierarchy && frames < 600) { Run.Step(); frames++; }
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, pool.FreeCount(template));
        float firstHurt = 50000f - hurtA.hitPoints;
        // Hit points are put back to full so that the second flight's hurt can be compared
        // directly with the first.
        hurtA.hitPoints = 50000f;

        // Both bullets must appear in the same frame, or their ages would differ and the texts
        // would drift apart.
        var again = pool.Show(template, a, Quaternion.Identity);
        var fresh = World.Instantiate(template, b, Quaternion.Identity);
        Assert.Same(first, again);
        // Five frames beyond the first flight's length show that both bullets end on the same
        // frame and stay gone.
        for (int i = 0; i < frames + 5; i++)
        {
            Assert.Equal(Flight(fresh, b), Flight(again, a));
            Run.Step();
        }
        Assert.Equal("gone", Flight(again, a));
        Assert.Equal(50000f - hurtB.hitPoints, 50000f - hurtA.hitPoints);
        Assert.Equal(firstHurt, 50000f - hurtA.hitPoints);
        // In the Untagged case the equal hurts above are all 0, so only Flesh can prove that
        // damage was really dealt.
        if (tag == "Flesh") Assert.True(firstHurt > 0f);
        Assert.Equal(1, pool.FreeCount(template));
    }

    [Fact]
    public void A_bullet_that_struck_goes_back_once_its_while_is_over_and_a_touch_brings_that_forward()
    {
        var template = GunRig.BulletTemplate(World);
        var pool = EffectPool.For(World);
        var go = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        var life = go.GetComponent<AutoDestruct>()!;
        Run.Step(2);
        life.EndIn(0.5f);
        // a later, longer end does not push it back
        life.EndIn(5f);
        // At 0.4 seconds the bullet still shows and at 0.6 it is back in the pool. Had the later
        // call replaced the first, it would still be flying.
        Run.StepSeconds(0.4f);
        Assert.True(go.ActiveInHierarchy);
        Run.StepSeconds(0.2f);
        Assert.False(go.ActiveInHierarchy);
        Assert.Equal(1, pool.FreeCount(template));

        var again = pool.Show(template, Vector3.Zero, Quaternion.Identity);
        Run.Step(2);
        again.GetComponent<AutoDestruct>()!.EndIn(2f);
        again.GetComponent<AutoDestruct>()!.EndIn(0f);
        // put away at the end of this frame, as a destroy would
        Assert.True(again.ActiveInHierarchy);
        Run.Step();
        Assert.False(again.ActiveInHierarchy);
        Assert.Equal(1, pool.FreeCount(template));
    }
}
