/*
 * Checks what the instant RaycastBullet and the flying AS_Bullet do to whatever they strike, then
 * three small effect components. Helpers build the scene by hand: Box makes a target, Soldier
 * turns it into a hit zone, and Gun or Bullet makes the shooter at a known place. A test then
 * fires, steps time or calls HitRay itself, and reads damage totals, spawned effects, DamageSink
 * records and the static GameManager.PeopleKill flag.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

/// <summary>The instant bullet and the sniper bullet against boxes straight ahead of the origin, looking along +z.</summary>
public class BulletTests : GameTest
{
    /// <summary>
    /// The default box is 0.2 thick, so one placed at z = 10 has its near face at 9.9.
    /// </summary>
    GameObject Box(string name, Vector3 at, string tag = "Untagged", int layer = 0, Vector3? size = null)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        go.Tag = tag;
        go.Layer = layer;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(1f, 1f, 0.2f);
        return go;
    }

    (LocationDamage Zone, CharacterDamage Damage, NpcBrain Brain) Soldier(GameObject part, bool head, float hitPoints = 1000f)
    {
        var root = World.CreateObject("soldier");
        var brain = root.AddComponent<NpcBrain>();
        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = hitPoints;
        brain.damageComponent = damage;
        part.Layer = RaycastBullet.HitZoneLayer;
        var zone = part.AddComponent<LocationDamage>();
        zone.AIComponent = brain;
        zone.Headshotdead1 = head;
        return (zone, damage, brain);
    }

    /// <summary>
    /// Zero inaccuracy sends each ray straight along +z. Only the untagged and blood effects are
    /// set, so a test that expects another surface's effect must assign it first.
    /// </summary>
    RaycastBullet Gun(float damage = 50f, int rays = 1)
    {
        var go = World.CreateObject("rayfirer");
        var b = go.AddComponent<RaycastBullet>();
        b.damage = damage;
        b.projectilecount = rays;
        b.inaccuracy = 0f;
        b.range = 100f;
        b.untagged = Marker("impact_Untagged");
        b.blood = Marker("blood");
        return b;
    }

    GameObject Marker(string name) => World.Templates.Get("test:" + name, w => w.CreateObject(name));
    /// <summary>
    /// An effect may lie loose in the scene or hang on what was hit, so roots and parented objects
    /// are counted separately and added. The second part demands a parent, so nothing is counted
    /// twice, and it leaves out the templates, which bear the same names.
    /// </summary>
    int Spawned(string name) => World.Scenes.Active.RootObjects.Count(o => o.Name == name) + World.FindObjectsOfType<Transform>().Count(t => t.Name == name && t.Parent != null && !t.GameObject.IsTemplate && t.Parent.Name != "[templates]");

    /// <summary>
    /// With the gun's damage of 50, the body gives 50 + 130 = 180 and the head 50 * 5 = 250.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 250f)]
    public void A_hit_zone_takes_damage_plus_130_on_the_body_and_five_times_on_the_head(bool head, float expected)
    {
        var part = Box("part", new Vector3(0, 0, 10));
        var (zone, damage, _) = Soldier(part, head);
        var sink = part.AddComponent<DamageSink>();
        Run.Step();
        Gun().fire();
        Assert.Equal(expected, zone.damagecout);
        Assert.Equal(1000f - expected, damage.hitPoints);
        // The message to the part carries the gun's plain 50, not the raised amount the zone works
        // out.
        Assert.Equal([50f], sink.Got);
    }

    [Fact]
    public void A_dead_characters_zone_takes_no_hit_but_still_hears_damage()
    {
        var part = Box("part", new Vector3(0, 0, 10));
        var (zone, damage, brain) = Soldier(part, false);
        var sink = part.AddComponent<DamageSink>();
        // A disabled brain is what marks the character as dead. The zone then adds nothing, yet
        // the damage message is still sent to the part.
        brain.Enabled = false;
        Run.Step();
        Gun().fire();
        Assert.Equal(0f, zone.damagecout);
        Assert.Equal(1000f, damage.hitPoints);
        Assert.Single(sink.Got);
    }

    /// <summary>
    /// The civilian layer draws blood once whatever the tag, and a Flesh tag adds its own, making
    /// 2. Untagged also leaves its usual impact. For wood the gun has no effect assigned, so only
    /// the blood is counted.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("wood")]
    [InlineData("Flesh")]
    public void A_civilian_on_layer_16_fails_the_mission_whatever_its_tag(string tag)
    {
        var civilian = Box("civilian", new Vector3(0, 0, 10), tag, RaycastBullet.CivilianLayer);
        var sink = civilian.AddComponent<DamageSink>();
        Run.Step();
        Gun().fire();
        Assert.True(GameManager.PeopleKill);
        Assert.True(sink.Vectors >= 1);
        Assert.Equal(tag == "Flesh" ? 2 : 1, Spawned("blood"));
        Assert.Equal(tag == "Untagged" ? 1 : 0, Spawned("impact_Untagged"));
    }

    [Fact]
    public void Three_rays_send_damage_three_times_and_push_a_rigid_body()
    {
        var crate = Box("crate", new Vector3(0, 0, 10), size: new Vector3(2, 2, 2));
        var body = crate.AddComponent<Rigidbody>();
        // With gravity off, any speed the crate has along z comes from the rays.
        body.UseGravity = false;
        var sink = crate.AddComponent<DamageSink>();
        Run.Step();
        Gun(rays: 3).fire();
        Assert.Equal(3, sink.Got.Count);
        Run.Step(2);
        Assert.True(body.Velocity.Z > 0.1f, $"crate velocity {body.Velocity}");
        Assert.False(GameManager.PeopleKill);
    }

    /// <summary>
    /// A null effect means that nothing may be spawned. The last value tells whether the effect
    /// becomes a child of the wall, and so moves with it, or stays without a parent, as blood does.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "impact_Untagged", true)]
    [InlineData("concrete", "impact_concrete", true)]
    [InlineData("wood", "impact_wood", true)]
    [InlineData("water", "impact_water", true)]
    [InlineData("metal", "impact_metal", true)]
    [InlineData("glass", "impact_glass", true)]
    [InlineData("nodecal", "impact_nodecal", true)]
    [InlineData("Flesh", "blood", false)]
    [InlineData("Player", null, false)]
    public void Each_surface_tag_gets_its_impact_stuck_to_what_was_hit_and_flesh_bleeds(string tag, string? effect, bool stuck)
    {
        var wall = Box("wall", new Vector3(0, 0, 10), tag);
        var sink = wall.AddComponent<DamageSink>();
        Run.Step();
        var gun = Gun();
        gun.concrete = Marker("impact_concrete"); gun.wood = Marker("impact_wood"); gun.water = Marker("impact_water");
        gun.metal = Marker("impact_metal"); gun.glass = Marker("impact_glass"); gun.nodecal = Marker("impact_nodecal");
        gun.fire();
        // Templates live in the same world under the same names and have to be filtered out. A
        // loose effect has no parent, so its parent name is null and it passes the second filter.
        var spawned = World.FindObjectsOfType<Transform>().Where(t => t.Name.StartsWith("impact_") || t.Name == "blood")
            .Where(t => !t.GameObject.IsTemplate && t.Parent?.Name != "[templates]").ToList();
        if (effect == null) { Assert.Empty(spawned); return; }
        var fx = Assert.Single(spawned);
        Assert.Equal(effect, fx.Name);
        Assert.Equal(stuck ? wall.Transform : null, fx.Parent);
        // the effect's up axis stands on the face it hit (the near face looks back along -z)
        Assert.True(Vector3.Dot(fx.Up, -Vector3.UnitZ) > 0.99f);
        Assert.Equal(tag == "Flesh" ? 1 : 0, sink.Vectors);
        Assert.False(GameManager.PeopleKill);
    }

    // ---- sniper bullet ----

    AS_Bullet Bullet(Vector3 at, bool destroyWhenHit = true)
    {
        var go = World.CreateObject("SniperBullet");
        go.Layer = 26;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        // As a trigger the bullet passes through boxes without being stopped by contact, and with
        // gravity off it flies level along +z.
        box.IsTrigger = true;
        box.Size = new Vector3(0.06f, 0.06f, 0.3f);
        go.AddComponent<Rigidbody>().UseGravity = false;
        var b = go.AddComponent<AS_Bullet>();
        b.DestroyWhenHit = destroyWhenHit;
        return b;
    }

    /// <summary>
    /// The zone's total also shows that the hit came once: a second call would make it 400 or 2000.
    /// The soldier's 5000 points leave plenty after even a head hit.
    /// </summary>
    [Theory]
    [InlineData(false, 200f)]
    [InlineData(true, 1000f)]
    public void The_sniper_bullet_deals_one_body_or_one_head_call(bool head, float expected)
    {
        var part = Box("part", new Vector3(0, 0, 60), "Flesh");
        var (zone, damage, _) = Soldier(part, head, 5000f);
        var b = Bullet(Vector3.Zero);
        Run.StepSeconds(0.5f);
        // Either sign of a strike will do, since the bullet may already have been removed by the
        // end of the half second.
        Assert.True(b.IsDestroyed || b.hitpointvalue);
        Assert.Equal(expected, zone.damagecout);
        Assert.Equal(5000f - expected, damage.hitPoints);
    }

    [Fact]
    public void A_civilian_touched_by_the_sniper_bullet_fails_the_mission_and_takes_no_damage()
    {
        var part = Box("civilian", new Vector3(0, 0, 60), "People");
        // The part gets a full hit zone and its layer, so only the People tag sets it apart from a
        // soldier. A zone total of 0 therefore means damage was held back, not that there was
        // nothing to receive it.
        var (zone, _, _) = Soldier(part, false);
        Bullet(Vector3.Zero);
        Run.StepSeconds(0.5f);
        Assert.True(GameManager.PeopleKill);
        Assert.Equal(0f, zone.damagecout);
    }

    [Fact]
    public void A_dead_soldier_gets_nothing_from_the_sniper_bullet()
    {
        var part = Box("part", new Vector3(0, 0, 60), "Flesh");
        // Made a head zone on purpose, so even the strongest hit must add nothing once the brain
        // is disabled.
        var (zone, _, brain) = Soldier(part, true);
        brain.Enabled = false;
        Bullet(Vector3.Zero);
        Run.StepSeconds(0.5f);
        Assert.Equal(0f, zone.damagecout);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_launch_speed_does_not_depend_on_the_frame_rate(float frameTime)
    {
        Run.FrameTime = frameTime;
        var b = Bullet(Vector3.Zero);
        Run.Step();
        // Both sides carry the same factor, so this compares the launch speed with MuzzleVelocity
        // itself. The next line expects the body to move at 62/60 of that after one frame, for
        // example 310 for a muzzle velocity of 300, whatever the frame time.
        Assert.Equal(b.MuzzleVelocity * 62f / 60f, b.initialVelocity.Length() * 62f / 60f, 1);
        Assert.Equal(b.MuzzleVelocity * 62f / 60f, b.rigidBodyComp!.Velocity.Length(), 1);
    }

    [Fact]
    public void Hits_behind_the_launch_point_are_ignored_and_each_collider_counts_once()
    {
        Box("behind", new Vector3(0, 0, -1.5f));
        var ahead = Box("ahead", new Vector3(0, 0, 5f));
        // The bullet has to survive its hit, because the test goes on calling HitRay on it.
        var b = Bullet(Vector3.Zero, destroyWhenHit: false);
        b.Homing = false;
        Run.Step();
        Assert.Equal(1, b.hitcount); // the launch ray found the box ahead
        Assert.Single(b.hittedList);
        Assert.Same(ahead.GetComponent<Collider>(), b.hittedList[0]);
        // Casting again finds the same box, but its collider is already in hittedList, so hitcount
        // stays at 1.
        b.HitRay(launch: true);
        b.HitRay(launch: true);
        Assert.Equal(1, b.hitcount);
        // a ray back over the last move passes the box behind the launch point: it is not counted
        b.rigidBodyComp!.Velocity = Vector3.UnitZ;
        // From the origin, a look back of 3 units reaches z = -3, well past the box, which spans
        // -1.6 to -1.4. The ray does cross it, so only the launch point rule can keep the count at
        // 1.
        b.Transform.Position = Vector3.Zero;
        b.runningmMagnitude = 3f;
        b.HitRay(launch: false);
        Assert.Equal(1, b.hitcount);
    }

    [Fact]
    public void A_zero_length_move_still_looks_two_units_back()
    {
        var b = Bullet(new Vector3(0, 0, 0), destroyWhenHit: false);
        b.Homing = false;
        Run.Step();
        var body = b.rigidBodyComp!;
        body.Velocity = Vector3.Zero;
        b.Transform.Position = new Vector3(0, 0, 30f);
        // Making the last position equal to the current one, with no velocity, gives the next
        // frame a move of length zero.
        b.latestPosition = b.Transform.Position;
        // From z = 30 a look back of 2 units ends at 28. The near box around 28.4 lies inside that
        // and the far one around 27.5 outside, while 0.2 units would have reached neither.
        Box("near", new Vector3(0, 0, 28.4f), size: new Vector3(1, 1, 0.1f));
        Box("far", new Vector3(0, 0, 27.5f), size: new Vector3(1, 1, 0.1f));
        b.runningmMagnitude = 0f;
        Run.Step(); // the frame finds no movement: 0.2, raised to the 2-unit floor
        // The field keeps the plain 0.2, so the floor of 2 is applied when the ray is cast and is
        // not stored here.
        Assert.Equal(0.2f, b.runningmMagnitude);
        // The bullet needs a velocity again before the cast, as a zero vector gives no direction
        // to look back along.
        body.Velocity = Vector3.UnitZ;
        b.HitRay(launch: false);
        Assert.Contains(b.hittedList, c => c.Name == "near");
        Assert.DoesNotContain(b.hittedList, c => c.Name == "far");
    }

    /// <summary>
    /// Nine hits leave the bullet alive and the tenth ends it, while a single Finish box is enough
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(9, "Untagged", false)]
    [InlineData(10, "Untagged", true)]
    [InlineData(1, "Finish", true)]
    public void Without_destroy_on_hit_the_tenth_hit_or_a_finish_tag_decides_destruction(int boxes, string tag, bool destroyed)
    {
        // Panes stand 1.5 apart from z = 2, so the tenth is at 15.5, within the ray length of 20
        // set below.
        for (int i = 0; i < boxes; i++) Box($"pane {i}", new Vector3(0, 0, 2f + i * 1.5f), tag, size: new Vector3(1, 1, 0.05f));
        var b = Bullet(Vector3.Zero, destroyWhenHit: false);
        b.FirstRaylength = 20f;
        b.Homing = false;
        b.rigidBodyComp = null;
        b.HitRay(launch: true);
        b.initialPosition = Vector3.Zero;
        b.initialDirection = Vector3.UnitZ;
        // The first cast has already listed the panes, and listed colliders are skipped. Both the
        // list and the count must be cleared for the second cast, the one measured, to start from
        // nothing.
        b.hittedList.Clear();
        b.hitcount = 0;
        Assert.Equal(destroyed, b.HitRay(launch: true));
        Assert.Equal(boxes, b.hitcount);
    }
}

public class EffectTests : GameTest
{
    [Fact]
    public void A_life_cycle_of_zero_removes_the_object_on_the_frame_after_its_first()
    {
        var go = World.CreateObject("fx");
        // The object outlives its first frame even with no life at all, so other code can still
        // reach it during that frame.
        go.AddComponent<AutoDestruct>().lifeCycle = 0f;
        Run.Step();
        Assert.False(go.IsDestroyed);
        Run.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void At_sixty_frames_a_second_the_roll_is_three_degrees_whatever_it_was()
    {
        var go = World.CreateObject("spin");
        go.Transform.Rotation = Rotation.Euler(40f, 70f, 120f);
        go.AddComponent<bulletRotation>();
        // Three frames still give 3 degrees, not 9, so the roll is set afresh each time and not
        // added up. The starting angles are discarded as well.
        Run.Step(3);
        var e = go.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Y, 2);
        Assert.Equal(3f, e.Z, 2);
    }

    [Fact]
    public void A_flickering_light_stays_between_its_bounds_and_moves()
    {
        var go = World.CreateObject("light");
        var light = go.AddComponent<Light>();
        var f = go.AddComponent<Lightflicker>();
        var seen = new HashSet<float>();
        for (int i = 0; i < 120; i++)
        {
            Run.Step();
            Assert.InRange(light.Intensity, f.minFlickerIntensity, f.maxFlickerIntensity);
            // Rounding to three decimals keeps tiny differences from counting as new values. More
            // than 10 distinct ones in 120 frames shows the light really changes, which the bounds
            // alone would not.
            seen.Add(MathF.Round(light.Intensity, 3));
        }
        Assert.InRange(f.randomintensity, 0f, 6f);
        Assert.True(seen.Count > 10);
    }
}
