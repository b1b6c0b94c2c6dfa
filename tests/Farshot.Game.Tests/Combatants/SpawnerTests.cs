/*
 * Follows soldiers from their making to their removal: a spawner that keeps a number alive, a body
 * that outstays its time, and a soldier hidden in a group until needed. Deaths are caused through
 * ApplyDamage, and the spawner's list, the registry and the scene objects are then checked. The
 * last test needs no soldier: it compares random streams from the registry.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;

namespace Farshot.Game.Tests.Combatants;

public class SpawnerTests : NpcFixture
{
    [Fact]
    public void A_spawner_makes_soldiers_from_its_template_and_forgets_them_when_they_die()
    {
        PlayerAt(Vector3.Zero);
        var spawner = World.CreateObject("spawner").AddComponent<NpcSpawner>();
        spawner.template = SoldierRig.SoldierTemplate(World, SoldierUniform.Desert);
        spawner.Transform.Position = new Vector3(0f, 0f, 40f);
        spawner.keepAlive = 2;
        spawner.interval = 1f;
        // At one soldier a second, this is time enough to reach the two that keepAlive asks for.
        Run.StepSeconds(2.5f);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        var first = spawner.spawnedNpcs[0];
        Assert.True(first.spawned);
        Assert.Contains(first, NpcRegistry.Of(World)!.npcs);
        var part = first.GetComponentInChildren<LocationDamage>()!;
        part.ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        // No step runs between the hit and these checks, so the death must strike the soldier from
        // both lists within the ApplyDamage call itself.
        Assert.DoesNotContain(first, spawner.spawnedNpcs);
        Assert.DoesNotContain(first, NpcRegistry.Of(World)!.npcs);
        // one more comes to keep two alive
        Run.StepSeconds(1.1f);
        // 1.1 s is just over one interval, enough for the replacement.
        Assert.Equal(2, spawner.spawnedNpcs.Count);
    }

    [Fact]
    public void A_fallen_body_is_removed_after_its_stay_time_and_its_gun_stays()
    {
        PlayerAt(Vector3.Zero);
        var s = Soldier(new Vector3(0f, 0f, 10f));
        s.Damage.bodyStayTime = 1.5f;
        Run.Step();
        s.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        Run.StepSeconds(1f);
        Assert.False(s.Root.IsDestroyed);
        // The gun is fetched while the body still exists, so that it can be checked after the root
        // is destroyed.
        var gun = s.Damage.gunInst!;
        // Makes 1.7 s since the shot, past the stay time of 1.5; the check at 1 s came before it.
        Run.StepSeconds(0.7f);
        Assert.True(s.Root.IsDestroyed);
        Assert.False(gun.IsDestroyed);
    }

    [Fact]
    public void A_soldier_held_back_in_a_hidden_group_fights_and_falls_like_one_placed_when_it_is_shown()
    {
        PlayerAt(Vector3.Zero);
        // as a level is built: placed, then put in a group that is hidden until the fight calls for it
        SoldierBuild HeldBack(GameObject group, Vector3 at)
        {
            using (World.BeginBuild())
            {
                var s = Soldier(at, 180f);
                s.Root.Transform.SetParent(group.Transform);
                // The group is hidden before the build scope closes and before any step, so the
                // soldier never lives through a frame in view.
                group.SetActive(false);
                return s;
            }
        }
        var first = World.CreateObject("Group1");
        var group = World.CreateObject("Group2");
        HeldBack(first, new Vector3(-8f, 0f, 20f));
        var held = HeldBack(group, new Vector3(-3f, 0f, 12f));
        Run.StepSeconds(1f);
        // The ray runs at chest height through the soldier's place at z = 12 and looks only at the
        // hit-zone layer, so a hit would mean hidden colliders are still in the world.
        Assert.False(World.Physics.Raycast(new Vector3(-3f, 1.3f, 0f), Vector3.UnitZ, out _, 30f, 1 << SoldierRig.HitZoneLayer));
        // its limbs are listed when it is placed, not when it is first shown
        var limbs = held.Damage.bodies;
        Assert.Equal(held.Ragdoll.parts.Length, limbs.Length);
        // one shown first, so the code of a first showing has run once
        first.SetActive(true);
        // Lets the first group's showing finish, so that one-time costs such as compiling methods
        // stay out of the measurement.
        Run.StepSeconds(0.5f);
        // its body, its dropped gun and its animation were made at load: showing it makes little
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The figure covers both the activation and the whole next frame, on this thread only. The
        // fresh soldier is made after the reading so that it does not count.
        group.SetActive(true);
        Run.Step();
        long shown = GC.GetAllocatedBytesForCurrentThread() - before;
        var fresh = Soldier(new Vector3(3f, 0f, 12f), 180f);
        Run.StepSeconds(1f);
        Assert.True(shown < 8_000, $"showing a held-back soldier took {shown} bytes");
        // The very same array, so showing the soldier did not list its limbs again.
        Assert.Same(limbs, held.Damage.bodies);
        foreach (var s in new[] { held, fresh })
        {
            // standing where it was put, its hit zones in the world
            var at = s.Root.Transform.Position;
            // Each ray starts at the soldier's own x, so the two, 6 m apart, are tested
            // separately.
            Assert.True(World.Physics.Raycast(new Vector3(at.X, 1.3f, 0f), Vector3.UnitZ, out var hit, 30f, 1 << SoldierRig.HitZoneLayer), $"{s.Root.Name} has no hit zones");
            Assert.True(hit.Collider.Transform.IsChildOf(s.Root.Transform));
            Assert.True(s.Brain.Enabled);
            s.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        }
        Run.StepSeconds(4f);
        foreach (var s in new[] { held, fresh })
        {
            // fallen and lying, its joints holding, its gun on the ground beside it
            var hips = s.Part("Hips").Transform.Position;
            Assert.InRange(hips.Y, 0f, 0.45f);
            Assert.All(s.Ragdoll.joints, j => Assert.True(j.IsConnected));
            // Limbs more than 1.2 m from the hips would mean a body pulled apart, even with its
            // joints reported as connected.
            foreach (var part in s.Parts) Assert.InRange(Vector3.Distance(part.Transform.Position, hips), 0f, 1.2f);
            var gun = s.Damage.gunInst!;
            Assert.True(gun.ActiveInHierarchy);
            Assert.InRange(gun.Transform.Position.Y, -0.02f, 0.3f);
            Assert.InRange(Vector3.Distance(gun.Transform.Position, hips), 0f, 2.5f);
        }
    }

    [Fact]
    public void A_stream_drawn_into_a_soldiers_prepared_object_draws_what_a_fresh_one_would()
    {
        var registry = NpcRegistry.Ensure(World);
        var reused = new RandomSource(99);
        // Another seed and seven draws leave the stream in an unrelated state, so anything not
        // reset would show up. For the second and third id it is left over from 16 draws of the
        // one before.
        for (int i = 0; i < 7; i++) reused.NextUInt();
        foreach (int id in new[] { 1, 2, 1004 })
        {
            var fresh = registry.StreamFor(id);
            // The stream passed in must itself be returned, not a new one.
            Assert.Same(reused, registry.StreamFor(id, reused));
            for (int i = 0; i < 16; i++) Assert.Equal(fresh.NextUInt(), reused.NextUInt());
        }
    }
}
