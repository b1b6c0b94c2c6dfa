/*
 * Tests the art that the game builds in code: people, guns, animals, effects, sounds, meshes and
 * the machines that animate them. Classes derived from GameTest work on a World: they spawn a
 * model or load a scene, set a clip, trigger or parameter, let time pass with Run.Step or
 * Run.StepSeconds, and then read the resulting state. SoundTests and ArtMeshTests need no world
 * and read ArtLibrary.Shared directly. Many cases come from the art tables themselves, while the
 * expected sound lengths are kept by hand.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Art;

public class ModelTests : GameTest
{
    static ArtLibrary Lib => ArtLibrary.Shared;

    /// <summary>
    /// At the origin and unturned, world heights and axes are the model's own, so tests can read a
    /// low head Y as lying down and +z as straight ahead.
    /// </summary>
    GameObject Spawn(string key) => Models.Spawn(World, key, Vector3.Zero, Quaternion.Identity);

    public static TheoryData<string> AllModels() { var d = new TheoryData<string>(); foreach (var k in Models.Keys) d.Add(k); return d; }

    // a water splash is meant to look watery
    const string MeantToShowThrough = "fx.impact.water/puff";

    /// <summary>Parts drawn with a solid material whose colours are not fully opaque, as "where: part" lines.</summary>
    static List<string> SeeThroughSolids(IEnumerable<MeshRenderer> renderers)
    {
        // Gives at most one line per renderer, since the scan stops at its first see-through
        // colour. Renderers without a mesh or material, transparent materials and the one exempt
        // puff are passed over. The limit leaves room for rounding: alpha 0.9995 passes, 0.99 is
        // reported.
        var found = new List<string>();
        foreach (var r in renderers)
        {
            if (r.Mesh == null || r.Material == null || r.Material.Transparent || r.Mesh.Name == MeantToShowThrough) continue;
            foreach (var c in r.Mesh.Colors)
                if (c.A < 0.999f) { found.Add($"{r.GameObject.Name}: {r.Mesh.Name} alpha {c.A:0.00}"); break; }
        }
        return found;
    }

    [Fact]
    public void Solid_models_are_opaque_in_every_colour_so_nothing_shows_through_them()
    {
        var found = new List<string>();
        foreach (var key in Models.Keys) found.AddRange(SeeThroughSolids(Spawn(key).GetComponentsInChildren<MeshRenderer>(true)).Select(l => $"{key} {l}"));
        Assert.Empty(found);
    }

    [Theory]
    [InlineData(BuildList.GameplayA)]
    [InlineData(BuildList.GameplayB)]
    [InlineData(BuildList.GameplayC)]
    [InlineData(BuildList.TrainingRange)]
    public void Solid_scenery_is_opaque_in_every_colour(int scene)
    {
        // The scene gets two frames before its renderers are gathered; ForEachComponent fills the
        // list passed to it.
        World.Scenes.LoadScene(scene);
        Run.Step(2);
        var all = new List<MeshRenderer>();
        World.ForEachComponent(all);
        Assert.Empty(SeeThroughSolids(all));
    }

    [Theory, MemberData(nameof(AllModels))]
    public void Every_model_builds_draws_and_runs_without_errors(string key)
    {
        var go = Spawn(key);
        var renderers = go.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => { Assert.NotNull(r.Mesh); Assert.NotNull(r.Material); Assert.True(r.Mesh!.TriangleCount > 0); });
        // 90 frames are 1.5 seconds at 60 a second, time for running components to log something.
        // A warning fails the model just as an error does.
        Run.Step(90);
        Assert.Equal(0, World.Log.ErrorCount);
        Assert.Equal(0, World.Log.WarningCount);
    }

    /// <summary>
    /// Each mask is a single layer bit: 8192 is 1 &lt;&lt; 13, the soldiers' layer, and 1 &lt;&lt;
    /// 16 is the civilians'. A head on another layer makes the ray miss.
    /// </summary>
    [Theory]
    [InlineData("soldier.olive", 8192)]
    [InlineData("civilian.blue", 1 << 16)]
    public void A_shot_at_the_head_height_finds_the_head_zone_on_its_layer(string key, int mask)
    {
        var go = Spawn(key);
        Run.Step(2);
        var head = go.Transform.FindDeep("Head")!;
        // The zone's centre is local to the head, so it is turned into a world point first. The
        // ray starts 20 units before that point and reaches 50, so it passes right through the
        // head.
        var target = head.TransformPoint(head.GetComponent<HitZoneShape>()!.Center);
        var from = target + new Vector3(0, 0, -20f);
        Assert.True(World.Physics.Raycast(from, Vector3.UnitZ, out var hit, 50f, mask));
        Assert.Equal("Head", hit.Collider.GameObject.Name);
        Assert.True(hit.Collider.IsTrigger);
        // With triggers ignored the same ray must find nothing, so only trigger zones may stand in
        // its way on this layer.
        Assert.False(World.Physics.Raycast(from, Vector3.UnitZ, out _, 50f, mask, QueryTriggerInteraction.Ignore));
    }

    public static TheoryData<string> People() => new() { PeopleArt.SoldierOlive, PeopleArt.SoldierDesert, PeopleArt.CivilianRed, PeopleArt.CivilianBlue, PeopleArt.CivilianYellow };

    [Theory, MemberData(nameof(People))]
    public void People_have_their_named_parts_with_hit_zones_and_clips(string key)
    {
        var go = Spawn(key);
        // The key's prefix decides what is expected below: civilians have layer 16, the tag People
        // and no gun, while soldiers have layer 13, the tag Flesh and a gun in the right hand.
        bool civilian = key.StartsWith("civilian");
        foreach (var part in PeopleArt.PartNames)
        {
            var t = go.Transform.FindDeep(part);
            Assert.True(t != null, $"{key} lacks {part}");
            var zone = t!.GameObject.GetComponent<HitZoneShape>();
            Assert.NotNull(zone);
            Assert.True(zone!.Size.X > 0.05f && zone.Size.Y > 0.05f && zone.Size.Z > 0.05f);
            // Checked both ways: the head must carry the flag and the other parts must not, or a
            // body hit could pass for a head shot.
            Assert.Equal(part == "Head", zone.Head);
            Assert.Equal(civilian ? 16 : 13, t.GameObject.Layer);
            Assert.Equal(civilian ? "People" : "Flesh", t.GameObject.Tag);
        }
        Assert.NotNull(go.Transform.Find("Hips/Chest/Head"));
        Assert.Equal(!civilian, go.Transform.FindDeep("RightHand")!.Find("Gun") != null);
        var anim = go.GetComponent<Animation>()!;
        foreach (var clip in PeopleArt.ClipNames) Assert.True(anim.ClipLength(clip) > 0f, $"{key} lacks clip {clip}");
        Assert.True(anim.IsPlaying("Idle"));
    }

    [Fact]
    public void A_walk_moves_the_legs_and_a_death_lays_the_body_down()
    {
        var go = Spawn(PeopleArt.SoldierOlive);
        var anim = go.GetComponent<Animation>()!;
        var leg = go.Transform.FindDeep("LeftUpperLeg")!;
        anim.Play("Walk");
        var angles = new List<float>();
        // Turning a downward vector by the leg's rotation gives the sine of its swing as Z.
        // Swinging 15 degrees each way gives about -0.26 to 0.26, a spread of 0.52, which just
        // passes the limit of 0.5.
        for (int i = 0; i < 60; i++) { Run.Step(); angles.Add(Vector3.Transform(-Vector3.UnitY, leg.Rotation).Z); }
        Assert.True(angles.Max() - angles.Min() > 0.5f, "legs swing through a stride");
        anim.CrossFade("Die", 0.1f);
        Run.StepSeconds(2f);
        // Without a name, IsPlaying asks about any clip, so the death clip must have ended by
        // itself. The head height then reads the pose it left behind.
        Assert.False(anim.IsPlaying());
        var head = go.Transform.FindDeep("Head")!;
        Assert.True(head.Position.Y < 0.5f, $"head lies near the ground, at {head.Position.Y}");
    }

    [Fact]
    public void Corpses_share_part_names_and_lie_in_the_death_pose()
    {
        // A corpse's key is the corpse prefix, a dot and the person's key. No frame runs before
        // the head height is read, so the death pose must already be in the model, which has no
        // Animation to play it.
        var corpse = Spawn($"{PeopleArt.Corpse}.{PeopleArt.SoldierOlive}");
        foreach (var part in PeopleArt.PartNames) Assert.NotNull(corpse.Transform.FindDeep(part));
        Assert.Null(corpse.GetComponent<Animation>());
        Assert.True(corpse.Transform.FindDeep("Head")!.Position.Y < 0.5f);
        var dead = Spawn(PeopleArt.DeadPlayer);
        var cam = dead.Transform.Find("CameraPoint")!;
        Assert.Equal(1.6f, cam.Position.Y, 2);
        Run.StepSeconds(1.5f);
        Assert.True(cam.Position.Y < 0.5f, "the dead player's view drops to the ground");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Guns_have_their_points_and_clip_lengths_that_set_the_fire_rate(int index)
    {
        var info = GunArt.Guns[index];
        Assert.Equal(index, info.Index);
        var gun = Spawn(info.Key);
        Assert.Equal(info.Name, gun.Name);
        foreach (var p in GunArt.PointNames) Assert.True(gun.Transform.Find("Model/" + p) != null, $"{info.Key} lacks {p}");
        Assert.False(gun.Transform.Find("Model/muzzle")!.GameObject.ActiveSelf, "the flash is hidden until a shot");
        Assert.Equal(info.Scope, gun.Transform.Find("Model/scope") != null);
        var thrower = gun.Transform.Find("grenadethrower")!;
        var melee = gun.Transform.Find("meleeweapon")!;
        Assert.False(thrower.GameObject.ActiveSelf);
        Assert.False(melee.GameObject.ActiveSelf);
        Assert.Equal(GunArt.ThrowLength, thrower.GameObject.GetComponent<Animation>()!.ClipLength("throw"));
        Assert.Equal(GunArt.SlashLength, melee.GameObject.GetComponent<Animation>()!.ClipLength("slash"));
        var anim = gun.GetComponent<Animation>()!;
        // Lengths must equal the table exactly, because the firing loop below takes its pace from
        // the clip and not from a timer.
        Assert.Equal(info.Fire, anim.ClipLength("fire"));
        Assert.Equal(info.Reload, anim.ClipLength("reload"));
        Assert.Equal(info.Ready, anim.ClipLength("ready"));
        Assert.Equal(info.Hide, anim.ClipLength("hide"));
        Assert.False(anim.IsPlaying());
        // holding the trigger: a shot whenever the fire clip is no longer playing
        int shots = 0;
        for (int f = 0; f < 180; f++)
        {
            if (!anim.IsPlaying()) { anim.Play("fire"); shots++; }
            Run.Step();
        }
        // The 180 frames stand for 3 seconds. A fire length of 0.5 gives 6 expected shots and
        // accepts 4.8 to 7.5, so 5 to 7 pass. The low side allows for clips that end between two
        // frames, the high side for the shot fired on the very first frame.
        float expected = 3f / info.Fire;
        Assert.InRange(shots, expected * 0.8f, expected + 1.5f);
    }

    [Fact]
    public void Gun_rates_differ_as_the_guns_do()
    {
        // Two guns with the same key would throw here. The comparisons then fix one order from
        // fastest to slowest: carbine, rifle, blaster, sniper.
        var g = GunArt.Guns.ToDictionary(s => s.Key);
        Assert.True(g["gun.carbine"].ShotsPerSecond > g["gun.rifle"].ShotsPerSecond);
        Assert.True(g["gun.rifle"].ShotsPerSecond > g["gun.blaster"].ShotsPerSecond);
        Assert.True(g["gun.blaster"].ShotsPerSecond > g["gun.sniper"].ShotsPerSecond);
        Assert.True(g["gun.sniper"].ShotsPerSecond < 1f);
    }

    /// <summary>
    /// Each row names a model, a trigger and the state it must reach from Idle. Two triggers may
    /// share a state, as DeathFlag and dead do for the deer.
    /// </summary>
    [Theory]
    [InlineData(AnimalArt.Deer, "WalkingFlag", "Walk")]
    [InlineData(AnimalArt.Deer, "EatingFlag", "Eat")]
    [InlineData(AnimalArt.Deer, "RunFlag", "Run")]
    [InlineData(AnimalArt.Deer, "LaydownFlag", "LieDown")]
    [InlineData(AnimalArt.Deer, "HitRockFlag", "HitRock")]
    [InlineData(AnimalArt.Deer, "DeathFlag", "Death")]
    [InlineData(AnimalArt.Deer, "dead", "Death")]
    [InlineData(AnimalArt.Crocodile, "CrawlingFlag", "Crawl")]
    [InlineData(AnimalArt.Crocodile, "Swim", "Swim")]
    [InlineData(AnimalArt.Crocodile, "IsFired", "Run")]
    [InlineData(AnimalArt.Crocodile, "BiteFlag", "Bite")]
    [InlineData(AnimalArt.Crocodile, "DeathFlag", "Death")]
    [InlineData(AnimalArt.Dog, "CrawlingFlag", "Crawl")]
    [InlineData(AnimalArt.Dog, "Swim", "Swim")]
    [InlineData(AnimalArt.Dog, "IsFired", "Run")]
    [InlineData(AnimalArt.Dog, "BiteFlag", "Bite")]
    [InlineData(AnimalArt.Dog, "DeathFlag", "Death")]
    public void Animal_triggers_lead_to_their_states(string model, string trigger, string state)
    {
        var go = Spawn(model);
        var a = go.GetComponent<Animator>()!;
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger(trigger);
        Run.StepSeconds(0.5f);
        Assert.Equal(state, a.CurrentStateName);
        // The transition must use up its trigger; one left set could start the same move again
        // later.
        Assert.False(a.IsTriggerSet(trigger));
        Assert.NotNull(go.Transform.FindDeep("Head"));
        Assert.NotNull(go.Transform.Find("Body"));
        Assert.Equal(0, World.Log.WarningCount);
    }

    [Fact]
    public void A_dead_animal_stays_dead_whatever_triggers_follow()
    {
        // The half second before the second trigger lets the deer reach Death first, so the walk
        // request arrives in the dead state and must find no way out.
        var a = Spawn(AnimalArt.Deer).GetComponent<Animator>()!;
        a.SetTrigger("DeathFlag");
        Run.StepSeconds(0.5f);
        a.SetTrigger("WalkingFlag");
        Run.StepSeconds(0.5f);
        Assert.Equal("Death", a.CurrentStateName);
    }

    [Fact]
    public void A_dog_told_to_bite_every_frame_keeps_biting_and_runs_when_told_to_follow()
    {
        var dog = Spawn(AnimalArt.Dog);
        var a = dog.GetComponent<Animator>()!;
        // Each order is repeated on 30 frames, half a second. Going from run to bite and back to
        // run shows that a trigger set every frame neither holds the machine in its old state nor
        // blocks the way back.
        for (int i = 0; i < 30; i++) { a.SetTrigger("IsFired"); Run.Step(); }
        Assert.Equal("Run", a.CurrentStateName);
        for (int i = 0; i < 30; i++) { a.SetTrigger("BiteFlag"); Run.Step(); }
        Assert.Equal("Bite", a.CurrentStateName);
        for (int i = 0; i < 30; i++) { a.SetTrigger("IsFired"); Run.Step(); }
        Assert.Equal("Run", a.CurrentStateName);
        foreach (var part in new[] { "Body", "Head" })
        {
            var t = dog.Transform.FindDeep(part)!;
            Assert.Equal(13, t.GameObject.Layer);
            Assert.NotNull(t.GameObject.GetComponent<HitZoneShape>());
        }
    }

    /// <summary>
    /// Sits on the same object as the Animator, where the attack clip can reach it. The clip calls
    /// the method by name, so renaming Attack would leave the count at 0.
    /// </summary>
    public sealed class AttackCounter : Behaviour { public int Count; public void Attack() => Count++; }

    [Fact]
    public void The_creeper_walks_runs_reacts_and_its_attack_clip_calls_Attack()
    {
        var go = Spawn(AnimalArt.Creeper);
        var counter = go.AddComponent<AttackCounter>();
        var a = go.GetComponent<Animator>()!;
        foreach (var part in new[] { "Head", "Chest", "Hips" }) Assert.NotNull(go.Transform.FindDeep(part));
        a.SetFloat("speed", 1f); Run.StepSeconds(0.5f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetFloat("speed", 2.5f); Run.StepSeconds(0.5f);
        Assert.Equal("Run", a.CurrentStateName);
        // The flag is up for one frame only, yet GetHit must still be the state 0.2 seconds later:
        // clearing the flag must not cut the reaction short.
        a.SetBool("gethit", true); Run.Step(); a.SetBool("gethit", false);
        Run.StepSeconds(0.2f);
        Assert.Equal("GetHit", a.CurrentStateName);
        a.SetBool("attack", true);
        Run.StepSeconds(2.1f);
        Assert.Equal("Attack", a.CurrentStateName);
        // The 2.1 seconds include the way out of GetHit, so the number of blows is given as a
        // range. A count of 0 would mean the clip never calls the method.
        Assert.InRange(counter.Count, 1, 3);
        a.SetBool("attack", false); a.SetFloat("speed", 0f);
        Run.StepSeconds(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        foreach (var s in EffectArt.Surfaces) d.Add(EffectArt.Impact(s));
        d.Add(EffectArt.Blood); d.Add(EffectArt.Explosion); d.Add(EffectArt.MuzzleSmoke); d.Add(EffectArt.MuzzleFlash);
        return d;
    }

    [Theory, MemberData(nameof(Effects))]
    public void Effects_play_once_and_shrink_away(string key)
    {
        var fx = Spawn(key);
        var anim = fx.GetComponent<Animation>()!;
        Assert.True(anim.IsPlaying("Play"));
        // The extra 0.05 seconds is three frames at 60 a second, enough to step past the clip's
        // end. A looping clip would still be playing and fail the next check.
        Run.StepSeconds(anim.ClipLength("Play") + 0.05f);
        Assert.False(anim.IsPlaying());
        Assert.True(fx.Transform.Find("Puff")!.LocalScale.X < 0.35f);
    }

    [Fact]
    public void The_floating_label_has_its_text_child()
    {
        Assert.NotNull(Spawn(EffectArt.Label).Transform.Find("HPLabel")!.GetComponent<TextMesh>());
    }

    [Fact]
    public void Templates_are_built_once_per_world_and_copies_animate_on_their_own()
    {
        Assert.Same(Models.Get(World, GunArt.Guns[0].Key), Models.Get(World, GunArt.Guns[0].Key));
        // Both soldiers start in Idle and only the first is switched to Run. Equal leg rotations
        // after 0.3 seconds would mean that the copies share their animation.
        var a = Spawn(PeopleArt.SoldierOlive); var b = Spawn(PeopleArt.SoldierOlive);
        a.GetComponent<Animation>()!.Play("Run");
        Run.StepSeconds(0.3f);
        Assert.NotEqual(a.Transform.FindDeep("LeftUpperLeg")!.LocalRotation, b.Transform.FindDeep("LeftUpperLeg")!.LocalRotation);
    }
}

public class SoundTests
{
    static ArtLibrary Lib => ArtLibrary.Shared;

    /// <summary>
    /// Shortest and longest length allowed, in seconds. One-off sounds get a wide range; the steps
    /// and the music are held close to a fixed length, for example steps_run to 0.62 and
    /// steps_crouch to 1.2, each give or take 0.01.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { "shot_rifle", 0.2f, 0.8f }, { "shot_carbine", 0.2f, 0.8f }, { "shot_sniper", 0.8f, 2f }, { "shot_blaster", 0.3f, 1f }, { "shot_knife", 0.1f, 0.5f },
        { "empty_click", 0.03f, 0.2f }, { "reload", 0.5f, 1.5f }, { "weapon_ready", 0.1f, 0.5f }, { "weapon_switch", 0.1f, 0.6f },
        { "steps_walk", 0.99f, 1.01f }, { "steps_run", 0.61f, 0.63f }, { "steps_crouch", 1.19f, 1.21f }, { "steps_climb", 0.99f, 1.01f },
        { "jump", 0.1f, 0.5f }, { "land", 0.1f, 0.5f }, { "hurt_1", 0.2f, 0.8f }, { "hurt_2", 0.2f, 0.8f }, { "hurt_3", 0.2f, 0.8f }, { "hurt_4", 0.2f, 0.8f },
        { "impact_concrete", 0.1f, 0.6f }, { "impact_wood", 0.1f, 0.6f }, { "impact_metal", 0.1f, 0.6f }, { "impact_water", 0.1f, 0.6f },
        { "impact_glass", 0.1f, 0.6f }, { "impact_flesh", 0.1f, 0.6f }, { "explosion", 1.5f, 3f }, { "dog_bark", 0.2f, 0.6f }, { "dog_bite", 0.2f, 0.6f },
        { "creeper_growl_1", 0.5f, 1.5f }, { "creeper_growl_2", 0.5f, 1.5f }, { "creeper_growl_3", 0.5f, 1.5f }, { "ui_click", 0.03f, 0.15f }, { "menu_music", 7.9f, 8.1f },
    };

    [Theory, MemberData(nameof(Lengths))]
    public void Sounds_are_short_normalised_and_start_and_end_in_silence(string name, float min, float max)
    {
        var s = Lib.Sound(name);
        Assert.Equal(s.Samples.Length / (float)s.SampleRate, s.Length);
        Assert.InRange(s.Length, min, max);
        float peak = s.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.89f, 0.901f);
        Assert.All(s.Samples, v => Assert.False(float.IsNaN(v)));
        // A wave that starts or stops away from zero is heard as a click, so eight samples at each
        // end must stay under 0.05. Counting from the back, i = 0 is the last sample.
        for (int i = 0; i < 8; i++)
        {
            Assert.True(MathF.Abs(s.Samples[i]) < 0.05f, $"{name} clicks at its start");
            Assert.True(MathF.Abs(s.Samples[^(i + 1)]) < 0.05f, $"{name} clicks at its end");
        }
        // The peak alone can't tell a sound from a lone spike: one sample of 0.9 among 10000
        // silent ones has the right peak but an rms of only 0.009.
        double rms = Math.Sqrt(s.Samples.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name} is nearly silent");
    }

    [Fact]
    public void Every_gun_has_its_shot_and_there_are_enough_hurt_and_growl_sounds()
    {
        foreach (var g in GunArt.Guns) Assert.True(Lib.Sounds.ContainsKey(SoundArt.ShotOf(g)), g.Key);
        Assert.True(SoundArt.HurtSounds.Length >= 3);
        Assert.True(SoundArt.CreeperGrowls.Length >= 2);
        // A sound added to the library needs a row in Lengths too, or the counts differ here.
        Assert.Equal(Lengths.Count, Lib.Sounds.Count);
    }

    [Fact]
    public void Building_is_deterministic()
    {
        // Compares a freshly built library with the shared one, so unseeded randomness in a
        // builder shows up as a difference. Keys are sorted first because a dictionary promises no
        // order.
        var other = new ArtLibrary();
        Assert.Equal(Lib.Sounds.Keys.Order(), other.Sounds.Keys.Order());
        foreach (var (k, s) in Lib.Sounds) Assert.Equal(s.Samples, other.Sound(k).Samples);
        foreach (var (k, m) in Lib.Meshes) { Assert.Equal(m.Positions, other.Mesh(k).Positions); Assert.Equal(m.Colors, other.Mesh(k).Colors); }
        Assert.Equal(Lib.VertexCount, other.VertexCount);
    }

    [Fact]
    public void Every_mesh_has_clean_triangles_and_fits_one_draw()
    {
        foreach (var (k, m) in Lib.Meshes)
        {
            Assert.True(m.VertexCount <= MeshBuilder.MaxVertices, k);
            Assert.Equal(m.VertexCount, m.Colors.Length);
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
                // The cross product of two sides is zero when corners coincide or lie on one line,
                // which leaves a triangle with no area.
                Assert.True(Vector3.Cross(b - a, c - a).LengthSquared() > 0f, $"{k}: degenerate triangle");
            }
        }
    }
}

public class PoseTests : GameTest
{
    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Aim")]
    [InlineData("Run")]
    public void A_soldier_points_the_rifle_ahead(string clip)
    {
        var go = Farshot.Game.Art.Models.Spawn(World, Farshot.Game.Art.PeopleArt.SoldierOlive, Vector3.Zero, Quaternion.Identity);
        var anim = go.GetComponent<Animation>()!;
        anim.Play(clip);
        Run.StepSeconds(0.3f);
        var gun = go.Transform.FindDeep("Gun")!;
        var f = gun.Forward;
        // For a forward of length 1, Z above 0.8 keeps the barrel within about 37 degrees of
        // straight ahead, whichever way it strays.
        Assert.True(f.Z > 0.8f, $"{clip}: rifle points along {f}");
    }
}

public class RigTests : GameTest
{
    [Theory]
    [InlineData(Farshot.Game.Art.RigArt.WeaponRig)]
    [InlineData(Farshot.Game.Art.RigArt.HeadRig)]
    public void The_player_rigs_follow_speed_jump_and_ground_and_bob_about_their_scene_pose(string key)
    {
        var cam = World.CreateObject("camera");
        var rig = World.CreateObject("rig", cam);
        var placed = new Vector3(0.2f, -0.3f, 0.5f);
        rig.Transform.LocalPosition = placed;
        var a = rig.AddComponent<Animator>();
        a.Controller = Farshot.Game.Art.ArtLibrary.Shared.Controller(key);
        a.SetBool("grounded", true);
        Run.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        // This form of SetFloat eases the value towards its target with a damping time, so it is
        // called on every frame instead of once.
        for (int i = 0; i < 60; i++) { a.SetFloat("speed", 4f, 2f, 0.1f); Run.Step(); }
        Assert.Equal("Walk", a.CurrentStateName);
        for (int i = 0; i < 120; i++) { a.SetFloat("speed", 8f, 2f, 0.1f); Run.Step(); }
        Assert.Equal("Run", a.CurrentStateName);
        // The rig was placed about 0.62 from its parent's origin. A clip that wrote its own
        // position instead of adding to the placed one would pull the rig towards that origin and
        // break the 0.1 limit.
        Assert.True(Vector3.Distance(rig.Transform.LocalPosition, placed) < 0.1f, "the bob rides on the rig's own place");
        a.SetBool("jump", true);
        Run.StepSeconds(0.3f);
        Assert.Equal("Air", a.CurrentStateName);
        a.SetBool("jump", false);
        Run.StepSeconds(0.3f);
        // Speed has not been lowered since the run, so landing must pass through Idle and not go
        // straight back to Run.
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void The_soldier_machine_walks_aims_shoots_and_dies_for_good()
    {
        var go = Farshot.Game.Art.Models.Spawn(World, Farshot.Game.Art.PeopleArt.SoldierOlive, Vector3.Zero, Quaternion.Identity);
        // Animation is switched off so that it doesn't pose the same body as the Animator added
        // next.
        go.GetComponent<Animation>()!.Enabled = false;
        var a = go.AddComponent<Animator>();
        a.Controller = Farshot.Game.Art.ArtLibrary.Shared.Controller(Farshot.Game.Art.RigArt.Soldier);
        a.SetFloat("speed", 2f); Run.StepSeconds(0.4f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetFloat("speed", 0f); a.SetBool("aim", true); Run.StepSeconds(0.8f);
        Assert.Equal("Aim", a.CurrentStateName);
        a.SetTrigger("shoot"); Run.StepSeconds(0.1f);
        Assert.Equal("Shoot", a.CurrentStateName);
        // Nothing asks for Aim again: the shot must end by itself and fall back to Aim because the
        // aim flag is still set.
        Run.StepSeconds(0.4f);
        Assert.Equal("Aim", a.CurrentStateName);
        a.SetTrigger("die"); Run.StepSeconds(0.3f);
        // Sent after the soldier is already dying, so a hit reaction must not bring him back out
        // of Die.
        a.SetTrigger("hit"); Run.StepSeconds(0.3f);
        Assert.Equal("Die", a.CurrentStateName);
    }
}

public class ArtMeshTests
{
    /// <summary>
    /// Rounds a position to steps of 0.00001 so that separate vertices at the same place compare
    /// equal. For example, 0.300001 and 0.299999 both become 30000.
    /// </summary>
    static (long, long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));

    [Fact]
    public void Every_solid_mesh_of_the_art_is_closed_with_consistent_winding()
    {
        // The terrains and the river are left out of the check, as they need not be closed.
        var open = new HashSet<string>(Farshot.Game.Art.WorldArt.Terrains) { "river" };
        foreach (var (k, m) in Farshot.Game.Art.ArtLibrary.Shared.Meshes)
        {
            if (open.Contains(k)) continue;
            var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
            for (int t = 0; t < m.Indices.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    var key = (Key(m.Positions[m.Indices[t + e]]), Key(m.Positions[m.Indices[t + (e + 1) % 3]]));
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            foreach (var ((a, b), n) in edges)
            {
                // In a closed mesh, neighbouring faces run along their shared edge in opposite
                // directions: triangles a b c and b a d use a to b once and b to a once. A hole
                // leaves the way back at 0, and a flipped face counts the same direction twice.
                int back = edges.GetValueOrDefault((b, a));
                Assert.True(back == n, $"{k}: an edge met {n} times one way and {back} the other (a hole or a flipped face)");
            }
        }
    }
}

public class GallerySceneTests : GameTest
{
    [Fact]
    public void The_gallery_builds_every_model_and_runs_clean()
    {
        World.Scenes.LoadNow(Farshot.Game.Scenes.BuildList.Gallery);
        Run.Step(240);
        Assert.Equal(0, World.Log.ErrorCount);
        Assert.Equal(0, World.Log.WarningCount);
        // The scene logs how many models it built, so comparing that with the key count catches a
        // model left out without an error.
        Assert.True(World.Log.Contains("gallery: models=" + Farshot.Game.Art.Models.Keys.Count));
        Assert.NotNull(World.Find("Main Camera"));
    }
}
