/*
 * Plays scripted key presses against targets placed before the player and checks what each shot,
 * throw or blow does to them. Armed comes first in these tests, as it puts the gun in hand that
 * Current then reads; targets follow, with a DamageSink or a soldier's zone to record hits.
 * FireSequenceTests covers bullets, recoil and the scope, KitWeaponTests grenades, melee and the
 * knife. Many results arrive some frames after the key, so the tests step the game on before they
 * assert.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.WeaponsKit;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

public class FireSequenceTests : WeaponFixture
{
    /// <summary>
    /// Templates and objects outside the active scene are left out, since they are not bullets in
    /// flight.
    /// </summary>
    int Bullets() => World.FindObjectsOfType<AS_Bullet>().Count(b => !b.GameObject.IsTemplate && b.GameObject.Scene == World.Scenes.Active);

    /// <summary>
    /// Removes the spread so the shot goes where the view points, then holds the trigger for one
    /// frame so that only one round leaves.
    /// </summary>
    void Shoot()
    {
        Current.weaponfirer!.inaccuracy = 0f;
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
    }

    /// <summary>
    /// The change from instant to visible bullet lies between 30 and 40. The Untagged row at 40
    /// shows that distance alone does not bring out the visible one.
    /// </summary>
    [Theory]
    [InlineData(40f, "Flesh", 1, 0)]
    [InlineData(40f, "People", 1, 0)]
    [InlineData(30f, "Flesh", 0, 1)]
    [InlineData(20f, "People", 0, 1)]
    [InlineData(40f, "Untagged", 0, 0)]
    public void Far_living_targets_get_the_visible_bullet_near_things_the_instant_one_and_far_walls_nothing(float distance, string tag, int bullets, int rayHits)
    {
        Armed(GunTable.Rifle);
        // the face of the box sits at the distance the aim ray measures
        var target = Ahead("target", distance + 0.2f, tag);
        var sink = target.AddComponent<DamageSink>();
        Shoot();
        Assert.Equal(bullets, Bullets());
        // An instant hit is already in the sink after the single frame of Shoot.
        Assert.Equal(rayHits, sink.Got.Count);
    }

    [Fact]
    public void A_miss_of_the_aim_ray_still_fires_the_instant_bullet_out_to_its_range()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        var far = Ahead("beyond the aim ray", 0f, size: new Vector3(1, 1, 1));
        // Moved to 210 from the eye, where the aim ray finds nothing but the instant bullet can
        // still arrive.
        far.Transform.Position = Eye + new Vector3(0, 0, 210f);
        // Raised so that the bullet's reach covers the 210; the target must not be missed for lack
        // of range.
        g.weaponfirer!.range = 300f;
        var sink = far.AddComponent<DamageSink>();
        Shoot();
        Assert.Equal(0, Bullets());
        Assert.Single(sink.Got);
    }

    [Fact]
    public void A_body_hit_from_the_players_gun_reaches_the_zone_with_damage_plus_130()
    {
        Armed(GunTable.Rifle);
        // At 10 the target is well inside the distance where the instant bullet is used, so the
        // damage has landed when Shoot returns.
        var part = Ahead("chest", 10f);
        var (zone, damage, _) = Soldier(part, head: false);
        Shoot();
        Assert.Equal(GunTable.Guns[GunTable.Rifle].Damage + 130f, zone.damagecout);
        // The soldier starts with 1000 hit points, so what the zone counted must be exactly what
        // is missing here.
        Assert.Equal(1000f - zone.damagecout, damage.hitPoints);
        Assert.Equal(HitKind.Body, P.HitMarker.lastKind);
        Assert.Equal(1, P.HitMarker.hits);
    }

    [Fact]
    public void Each_shot_kicks_the_view_and_the_kick_settles_without_moving_the_aim()
    {
        Armed(GunTable.Sniper);
        var cam = P.Camera;
        float before = cam.LocalEulerAngles.X;
        Shoot();
        Assert.True(P.Kick.pitch > 0f);
        Run.Step();
        // Looking up turns X negative, and DeltaAngle takes the short way round: from 0 to 358 it
        // gives -2, where a plain subtraction would give 358.
        Assert.True(Mathf.DeltaAngle(before, cam.LocalEulerAngles.X) < -0.5f, "the view did not kick up");
        Run.StepSeconds(1f);
        Assert.Equal(0f, P.Kick.pitch);
        Assert.Equal(before, cam.LocalEulerAngles.X, 3);
        // The kick is laid over the view and must not leak into the look angle, or every shot
        // would shift the player's aim for good.
        Assert.Equal(0f, P.Look.rotationY);
    }

    [Fact]
    public void The_built_guns_follow_the_gun_table()
    {
        Armed(GunTable.Rifle);
        foreach (var row in GunTable.Guns)
        {
            var gun = P.Guns[row.Index];
            // A melee row is held by a knifeWeapon and has no genericShooter, so it is compared on
            // damage and time only, then skipped.
            if (row.Melee)
            {
                var k = gun.GetComponent<knifeWeapon>()!;
                Assert.Equal(row.Damage, k.damage);
                Assert.Equal(row.FireTime, k.fireAnim!.Length, 3);
                continue;
            }
            var g = gun.GetComponent<genericShooter>()!;
            Assert.Equal(row.Damage, g.damage);
            Assert.Equal(row.Range, g.range);
            Assert.Equal(row.Clip, g.clipSize);
            Assert.Equal(row.RaysPerShot, g.projectilecount);
            // The length of the fire clip sets the rate of fire, so it has to match the table's
            // time.
            Assert.Equal(row.FireTime, g.fireAnim!.Length, 3);
            Assert.Equal(row.Scoped, g.scopeOverlayFov > 0f);
        }
        // Order counts as well as spelling, because the guns are looked up by index.
        Assert.Equal(["Rifle", "Norince CQ", "Sniper", "Blaster", "Knif"], GunTable.Guns.Select(g => g.Name));
        // a man at 150 m is a clear target through the scope: over 30 of 1080 lines tall
        float fov = GunTable.Guns[GunTable.Sniper].AimFov;
        // At 150 m the view is 2 * 150 * tan(fov / 2) metres tall, and the man takes up 1.8 m of
        // it. With a field of 10 degrees that is 1.8 / 26.2 * 1080, about 74 lines; the limit of
        // 30 is reached at about 24 degrees.
        float lines = 1.8f / (2f * 150f * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad)) * 1080f;
        Assert.True(lines > 30f, $"{lines} lines");
    }

    [Fact]
    public void The_scope_reads_the_distance_under_the_crosshair_and_the_crosswind()
    {
        Armed(GunTable.Sniper);
        var kit = World.CreateObject("kit").AddComponent<Farshot.Game.Platform.Sniper.SniperManager>();
        kit.WindSpeed = new Vector3(4f, 0f, 0f);
        // The wall is 1 thick and centred at 120, so its near face, which the scope measures, is
        // at 119.5.
        var wall = Ahead("wall", 120f, size: new Vector3(20, 20, 1));
        var readout = Current.GetComponent<ScopeReadout>()!;
        Hold(KeyCode.Mouse1);
        Run.StepSeconds(3f);
        Assert.True(readout.Scoped);
        Assert.Equal(119.5f, readout.distance, 0);
        // The wind blows along X and the view looks along Z, so the whole 4 counts as crosswind.
        Assert.Equal(4f, readout.crosswind, 3);
        Assert.True(readout.drift > 0f);
        Release(KeyCode.Mouse1);
        Run.StepSeconds(1.5f);
        Assert.False(readout.Scoped);
        _ = wall;
    }

    /// <summary>
    /// Picks the range and wind labels out of the GUI commands, in the order they were drawn. The
    /// wind line may carry a hold in metres but ends in a side, so it is found by its start
    /// instead.
    /// </summary>
    string[] ScopeTexts() => World.Gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Label && c.Text != null && (c.Text.EndsWith(" m") || c.Text.StartsWith("wind"))).Select(c => c.Text!).ToArray();

    /// <summary>
    /// The sign of the wind gives the side it comes from, and the hold goes to that same side. Calm
    /// air drops both figures, and with nothing under the crosshair there is no distance, so the
    /// hold is left out.
    /// </summary>
    [Theory]
    [InlineData(4f, 120f, "120 m", "wind 4.0 from the left   hold 0.05 m left")]
    [InlineData(-2.5f, 60f, "60 m", "wind 2.5 from the right   hold 0.01 m right")]
    [InlineData(0f, 60f, "60 m", "wind calm")]
    [InlineData(4f, 0f, "-- m", "wind 4.0 from the left")]
    public void The_scope_writes_range_and_wind_and_a_still_view_writes_them_again_without_making_anything(float wind, float at, string range, string windText)
    {
        Armed(GunTable.Sniper);
        var kit = World.CreateObject("kit").AddComponent<Farshot.Game.Platform.Sniper.SniperManager>();
        kit.WindSpeed = new Vector3(wind, 0f, 0f);
        // Half the wall's thickness is added so that its near face stands exactly at the distance
        // to be read; at 0 no wall is built.
        if (at > 0f) Ahead("wall", at + 0.5f, size: new Vector3(20, 20, 1));
        Hold(KeyCode.Mouse1);
        Run.StepSeconds(3f);
        Assert.Equal([range, windText], ScopeTexts());
        // Keeps the string object itself, so that Assert.Same below can tell a reused text from an
        // equal one built again.
        var shown = World.Gui.Commands.ToArray().First(c => c.Text == range).Text;
        // Only the ten frames lie between the two readings; the ToArray calls of the test allocate
        // and must stay outside them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(shown, World.Gui.Commands.ToArray().First(c => c.Text == range).Text);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_stopped_game_keeps_the_scope_but_not_its_figures_over_its_panels()
    {
        Armed(GunTable.Sniper);
        Ahead("wall", 60.5f, size: new Vector3(20, 20, 1));
        Hold(KeyCode.Mouse1);
        Run.StepSeconds(3f);
        Assert.Equal(2, ScopeTexts().Length);
        World.Time.TimeScale = 0f;
        // A frame still runs at a time scale of 0, so the GUI is drawn anew without the figures.
        Run.Step();
        Assert.True(Current.GetComponent<ScopeReadout>()!.Scoped);
        Assert.Empty(ScopeTexts());
        World.Time.TimeScale = 0.08f; // bullet time still reads them
        Run.Step();
        Assert.Equal(2, ScopeTexts().Length);
    }
}

public class KitWeaponTests : WeaponFixture
{
    [Fact]
    public void A_grenade_flies_along_the_view_bounces_and_its_blast_hurts_less_with_distance_and_pushes_bodies()
    {
        Armed(GunTable.Rifle);
        var thrower = Current.grenadethrower!.GetComponent<GrenadeThrower>()!;
        // The count drops from 10 to 9 on the frame of the key, while the grenade leaves the hand
        // later in the throw; hence the wait of up to 120 frames below.
        Hold(KeyCode.G); Run.Step(); Release(KeyCode.G);
        Assert.Equal(9, S.grenade);
        Assert.True(Run.StepUntil(() => thrower.lastGrenade != null, 120), "no grenade left the hand");
        var nade = thrower.lastGrenade!;
        var body = nade.GetComponent<Rigidbody>()!;
        // A dot product of 0.9 allows about 25 degrees between flight and view, which leaves room
        // for the upward arc of a throw.
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), P.Camera.Forward) > 0.9f);
        var fuse = nade.GetComponent<ThrownGrenade>()!;
        fuse.fuse = 100f; // let it come to rest first
        Run.StepSeconds(3f);
        Assert.True(fuse.bounces >= 1);
        var at = nade.Transform.Position;
        // Placed around the spot where the grenade came to rest: 1.5 and 5 to the sides, 12 in
        // front and a loose crate 2.5 behind. All are raised by 0.5 so they do not start inside
        // the ground.
        var near = Box("near", at + new Vector3(1.5f, 0.5f, 0), Vector3.One).GameObject.AddComponent<DamageSink>();
        var far = Box("far", at + new Vector3(-5f, 0.5f, 0), Vector3.One).GameObject.AddComponent<DamageSink>();
        var out_ = Box("out", at + new Vector3(0, 0.5f, 12f), Vector3.One).GameObject.AddComponent<DamageSink>();
        var crate = Box("crate", at + new Vector3(0, 0.5f, -2.5f), new Vector3(0.6f, 0.6f, 0.6f)).GameObject;
        var rb = crate.AddComponent<Rigidbody>();
        Run.Step(5);
        // Set off by hand, because the fuse was set to 100 s above.
        fuse.Explode();
        Run.Step(3);
        Assert.True(nade.IsDestroyed);
        Assert.Single(near.Got);
        Assert.Single(far.Got);
        Assert.Empty(out_.Got);
        Assert.True(near.Got[0] > far.Got[0]);
        // The crate lies on the negative Z side, so being pushed away from the blast means a
        // negative Z speed.
        Assert.True(rb.Velocity.Z < -1f, $"crate velocity {rb.Velocity}");
        var blast = World.FindObjectOfType<Explosion>()!;
        Assert.NotNull(blast.flash);
        Assert.True(blast.flash!.Intensity > 0f);
        var centre = blast.Transform.Position;
        var nearBox = near.GetComponent<BoxCollider>()!;
        // Distance is taken to the nearest point of the collider and not to its centre, so a large
        // body is hurt by its closest side.
        Assert.Equal(blast.damage * blast.Falloff(Vector3.Distance(centre, nearBox.ClosestPoint(centre))), near.Got[0], 2);
    }

    [Fact]
    public void A_grenade_goes_off_by_itself_when_its_fuse_has_burnt_with_a_bang_and_a_flash()
    {
        Armed(GunTable.Rifle);
        var thrower = Current.grenadethrower!.GetComponent<GrenadeThrower>()!;
        Hold(KeyCode.G); Run.Step(); Release(KeyCode.G);
        Assert.True(Run.StepUntil(() => thrower.lastGrenade != null, 120));
        var fuse = thrower.lastGrenade!.GetComponent<ThrownGrenade>()!;
        // Taken on the frame the grenade appears, so the burning time is measured from leaving the
        // hand and not from the key press.
        float lit = World.Time.GameTime;
        Assert.True(Run.StepUntil(() => fuse.exploded, 600));
        Assert.Equal(fuse.fuse, World.Time.GameTime - lit, 1);
        Run.Step(); // the blast starts on its first frame
        var blast = World.FindObjectOfType<Explosion>()!;
        Assert.Equal(1, Sounds.Count(blast.sound));
        Assert.True(blast.flash!.Intensity > 0f);
        Assert.True(blast.shockWave!.GameObject.ActiveSelf);
        // The flash and the shock wave are over within half a second, but the object lives on for
        // a while and is only gone after the longer wait below.
        Run.StepSeconds(0.5f);
        Assert.Equal(0f, blast.flash.Intensity);
        Assert.False(blast.shockWave.GameObject.ActiveSelf);
        Run.StepSeconds(3f);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void The_melee_strike_hurts_what_is_in_reach_and_nothing_beyond()
    {
        Armed(GunTable.Rifle);
        var close = Ahead("close", 1.4f).AddComponent<DamageSink>();
        Hold(KeyCode.V); Run.Step(); Release(KeyCode.V);
        var melee = Current.meleeweapon!.GetComponent<MeleeWeapon>()!;
        // The gun is pulled back for the length of the blow and must come forward again
        // afterwards.
        Assert.True(Current.retract);
        Run.StepSeconds(1f);
        Assert.Equal(1, melee.swings);
        Assert.Equal(1, melee.strikes);
        Assert.Equal(1, Sounds.Count(melee.swingSound));
        // One swing may hurt a target only once, even though it stays in reach for several frames.
        Assert.Equal([melee.damage], close.Got);
        Assert.False(Current.retract);
        Assert.False(Current.meleeweapon.GameObject.ActiveSelf);
        // Removed at once, or it would stand in the way and take the second blow meant for the far
        // target.
        World.DestroyImmediate(close.GameObject);
        var far = Ahead("far", 4f).AddComponent<DamageSink>();
        Run.StepSeconds(1f);
        Hold(KeyCode.V); Run.Step(); Release(KeyCode.V);
        Run.StepSeconds(1f);
        // The second blow counts as a strike although it hits nothing, so strikes is no measure of
        // hits.
        Assert.Equal(2, melee.strikes);
        Assert.Empty(far.Got);
    }

    /// <summary>Whether an effect shows, and where each of its parts is relative to where it was put.</summary>
    static string Look(GameObject fx, Vector3 at)
    {
        if (fx.IsDestroyed || !fx.ActiveInHierarchy) return "away";
        var sb = new System.Text.StringBuilder();
        // Everything is taken relative to the place of the effect and cut to four decimals, so
        // float noise does not make two equal effects differ.
        var rel = fx.Transform.Position - at;
        sb.Append($"{rel.X:0.0000},{rel.Y:0.0000},{rel.Z:0.0000}:{fx.Transform.Rotation}");
        foreach (var r in fx.GetComponentsInChildren<MeshRenderer>())
        {
            var local = r.Transform.Position - fx.Transform.Position;
            sb.Append($" {r.Name}:{r.Enabled}:{local.X:0.0000},{local.Y:0.0000},{local.Z:0.0000}:{r.Transform.LossyScale.X:0.0000}");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData(GunTable.Rifle)]
    [InlineData(GunTable.Knife)]
    public void A_blows_blood_comes_from_the_levels_stock_and_plays_frame_for_frame_like_a_copy_made_then(int gun)
    {
        Armed(GunTable.Rifle);
        if (gun == GunTable.Knife)
        {
            // The selector takes no switch before nextselect, so the key is pressed just after
            // that time.
            Run.StepUntil(() => World.Time.GameTime > S.nextselect + 0.05f);
            Tap(KeyCode.Q);
            Run.StepSeconds(0.8f);
            Assert.Equal(GunTable.Knife, S.currentWeapon);
        }
        var blood = gun == GunTable.Knife ? P.Guns[gun].GetComponent<knifeWeapon>()!.blood! : Current.meleeweapon!.GetComponent<MeleeWeapon>()!.blood!;
        var pool = EffectPool.For(World);
        Ahead("flesh", 1.3f, tag: "Flesh");
        Run.StepSeconds(0.6f);

        // Gives one blow, waits for the blood it brings out and records its look for 180 frames,
        // which is longer than the effect lives, so its end is recorded too.
        List<string> Blow()
        {
            if (gun == GunTable.Knife) { Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0); }
            else { Hold(KeyCode.V); Run.Step(); Release(KeyCode.V); }
            AutoDestruct? shown = null;
            // Stocked copies are inactive, so the first active one made from this template is the
            // blow's own.
            Run.StepUntil(() => (shown = World.FindObjectsOfType<AutoDestruct>().FirstOrDefault(a => a.template == blood && a.GameObject.ActiveInHierarchy)) != null, 120);
            Assert.NotNull(shown);
            var at = shown.Transform.Position;
            var seen = new List<string>();
            for (int i = 0; i < 60 * 3; i++) { seen.Add(Look(shown.GameObject, at)); Run.Step(); }
            return seen;
        }

        // with nothing stocked the blow makes its copy then, as before there were pools
        int copied = pool.Copied;
        var made = Blow();
        Assert.Equal(copied + 1, pool.Copied);

        EffectStock.Fill(World, P.Guns);
        int stocked = pool.FreeCount(blood);
        // A single free copy could be the one the first blow gave back, so more than one is needed
        // to show that Fill added some.
        Assert.True(stocked > 1, "the guns' blows stocked no blood");
        var pooled = Blow();
        Assert.Equal(copied + 1, pool.Copied);
        // Compares all 180 frames in order, so a different start, end or movement on any frame
        // fails.
        Assert.Equal(made, pooled);
        // The blood lives 2 s, 120 frames, with a few frames of leeway at either end.
        Assert.InRange(pooled.Count(l => l != "away"), 60 * 2 - 2, 60 * 2 + 3);
        Assert.Equal(stocked, pool.FreeCount(blood));
    }

    [Fact]
    public void Melee_on_a_dog_goes_to_its_body_entry_and_on_a_soldier_to_the_zone()
    {
        Armed(GunTable.Rifle);
        // The layer is what lets the blow find the dog as a hit zone.
        var dog = Ahead("dog", 1.2f, layer: Farshot.Game.Weapons.RaycastBullet.HitZoneLayer);
        dog.AddComponent<Farshot.Game.Wildlife.DogRunning>();
        Hold(KeyCode.V); Run.Step(); Release(KeyCode.V);
        Run.StepSeconds(1f);
        var melee = Current.meleeweapon!.GetComponent<MeleeWeapon>()!;
        Assert.Same(dog, melee.lastStruck);
        Assert.Equal(1, P.HitMarker.hits);
        World.DestroyImmediate(dog);
        var chest = Ahead("chest", 1.2f);
        var (zone, _, _) = Soldier(chest, head: false);
        Hold(KeyCode.V); Run.Step(); Release(KeyCode.V);
        Run.StepSeconds(1f);
        // A blow adds nothing at the zone, unlike a body hit from a gun, which adds 130.
        Assert.Equal(melee.damage, zone.damagecout);
    }

    [Fact]
    public void The_knife_answers_the_selectors_messages_hides_the_ammunition_and_stabs_at_arms_length()
    {
        Armed(GunTable.Rifle);
        Run.StepUntil(() => World.Time.GameTime > S.nextselect + 0.05f);
        Tap(KeyCode.Q);
        Run.StepSeconds(0.8f);
        Assert.Equal(GunTable.Knife, S.currentWeapon);
        var knife = P.Guns[GunTable.Knife].GetComponent<knifeWeapon>()!;
        Assert.True(P.Guns[GunTable.Knife].GameObject.ActiveSelf);
        // A count of -1 marks a weapon that uses no ammunition; it has to survive the pick-up
        // below.
        Assert.Equal(-1, S.WeaponsAmmo[GunTable.Knife]);
        Assert.Equal("", P.AmmoText.Text);
        S.PickAmmo(GunTable.Knife, 10); // answered, and a knife keeps no rounds
        Assert.Equal(0, World.Log.ErrorCount);
        Assert.Equal(-1, S.WeaponsAmmo[GunTable.Knife]);
        var chest = Ahead("chest", 1.5f);
        var (zone, _, _) = Soldier(chest, head: false);
        Run.StepSeconds(0.6f);
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        Run.StepSeconds(0.6f);
        Assert.Equal(1, knife.stabs);
        Assert.Equal(knife.damage, zone.damagecout);
        // Reload means nothing to a knife, and the key must pass without an error in the log.
        Tap(KeyCode.R);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
