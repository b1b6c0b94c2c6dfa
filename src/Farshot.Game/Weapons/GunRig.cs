/*
 * Assembles a playable first-person gun by instantiating a model under the weapon root and wiring
 * components, sounds, clips and templates onto it. Build runs the whole sequence: it reads the
 * stats and the art by the same index, sets up the parts common to all guns, then either finishes
 * a knife and returns early or goes on to the rays, muzzle, casing and firearm. The template
 * methods give the world's template store a key and a builder, and the grenade's builder asks for
 * the explosion in turn. ShotMask and the layer numbers tie it together, since rays, blasts and
 * collisions all depend on them.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Platform;
using Farshot.Game.Platform.WeaponsKit;

namespace Farshot.Game.Weapons;

/// <summary>What a gun is built against: the player's objects it reads and the feedback it drives.</summary>
public sealed record GunMount(GameObject Player, GameObject WeaponRoot, Transform Camera, Camera WeaponCamera, HitMarker Marker, CameraKick Kick);

/// <summary>
/// Builds one first-person gun from its model and its row of the gun table: the firearm (or the knife) with its
/// sounds, clips, muzzle flash and smoke, casing, far-shot bullet and impacts, and the kit's grenade thrower and
/// melee weapon on its children.
/// </summary>
public static class GunRig
{
    /// <summary>Sniper bullets fly on a layer of their own: aim rays and the bullets' own rays pass them by.</summary>
    public const int BulletLayer = 26;
    /// <summary>
    /// Both layers are left out of ShotMask, so shots fired from the camera pass through the
    /// player's own body and gun, and both are paired with BulletLayer in IgnoreBulletCollisions.
    /// </summary>
    public const int PlayerLayer = 9, WeaponLayer = 8;
    /// <summary>What the player's aim and bullets can hit: not the player, the guns, pick-ups or bullets.</summary>
    public static readonly int ShotMask = Layers.AllExcept(Layers.IgnoreRaycast, 4, PlayerLayer, WeaponLayer, BulletLayer, 27, 29);

    /// <summary>
    /// Local to the weapon root. Build shifts the throwing and melee hands by the difference of the
    /// two, so changing either one also moves the hands.
    /// </summary>
    public static readonly Vector3 NormalPosition = new(0.25f, -0.24f, 1.3f), RetractPosition = new(0.25f, -0.65f, 1.0f);

    /// <summary>
    /// Returns the gun's transform, with the gun left at NormalPosition. The model must hold the
    /// children "Model", "grenadethrower" and "meleeweapon" and an Animation on its root; a firearm
    /// also needs "muzzle", "muzzlesmoke" and "shellPos" under "Model", or the build fails partway
    /// with a null reference.
    /// </summary>
    public static Transform Build(World w, int index, GunMount m)
    {
        // Checked before anything is created, so a bad index leaves no half-built gun in the
        // world. The same index then picks the art, so GunArt.Guns must keep the table's order.
        var stats = GunTable.Of(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"no gun {index} in the gun table");
        var look = GunArt.Guns[index];
        var lib = ArtLibrary.Shared;
        IgnoreBulletCollisions(w);

        var gun = w.Instantiate(Models.Get(w, look.Key), m.WeaponRoot.Transform);
        gun.Name = look.Name;
        gun.Transform.LocalPosition = NormalPosition;
        gun.Transform.LocalRotation = Quaternion.Identity;
        SetLayer(gun, WeaponLayer);
        var model = gun.Transform.Find("Model")!;
        var anim = gun.GetComponent<Animation>()!;
        // Two sources on the gun: voice is shared by the thrower, the melee weapon and the
        // firearm's or knife's general sounds, while the firearm gets shot as its separate fire
        // source. A spatial blend of 0 plays both flat, with no position in the world.
        var voice = gun.AddComponent<AudioSource>();
        var shot = gun.AddComponent<AudioSource>();
        voice.SpatialBlend = shot.SpatialBlend = 0f;

        // throws and blows happen with the gun pulled back: the hands stay in view by starting as far up as it goes down
        var thrower = gun.Transform.Find("grenadethrower")!;
        // Adds (0, 0.41, 0.3). With the gun down at y -0.65 the hands get back the 0.41 it
        // dropped, as if it were still at -0.24.
        thrower.LocalPosition += NormalPosition - RetractPosition;
        gun.Transform.Find("meleeweapon")!.LocalPosition += NormalPosition - RetractPosition;
        var t = thrower.GameObject.AddComponent<GrenadeThrower>();
        t.grenade = GrenadeTemplate(w);
        t.view = m.Camera;
        t.audioSource = voice;
        t.throwSound = lib.Sound("weapon_switch");
        t.heldGrenade = thrower.Find("Hand/Grenade")?.GameObject;
        var meleeChild = gun.Transform.Find("meleeweapon")!;
        var melee = meleeChild.GameObject.AddComponent<MeleeWeapon>();
        melee.view = m.Camera;
        melee.audioSource = voice;
        melee.swingSound = lib.Sound("shot_knife");
        melee.mask = ShotMask;
        melee.hitmarker = m.Marker;
        melee.blood = Effect(w, EffectArt.Blood, 2f);

        // The knife leaves here, before the rays, muzzle and casing, so its model needs none of
        // those children. It shares the blood effect and the thrower already set up above.
        if (stats.Melee)
        {
            var k = gun.AddComponent<knifeWeapon>();
            k.damage = stats.Damage;
            k.reach = stats.Range;
            k.mask = ShotMask;
            k.fireAnim = anim.GetClip("fire");
            k.readyAnim = anim.GetClip("ready");
            k.hideAnim = anim.GetClip("hide");
            k.fireSound = lib.Sound("shot_knife");
            k.readySound = lib.Sound("weapon_ready");
            k.myAudioSource = voice;
            k.view = m.Camera;
            k.grenadethrower = thrower;
            k.player = m.Player.Transform;
            k.hitmarker = m.Marker;
            k.blood = melee.blood;
            return gun.Transform;
        }

        // the rays start on the view's axis, so a shot lands under the crosshair at any range
        var rayfirer = w.CreateObject($"rayfirer ({look.Name})", m.Camera.GameObject);
        // Only the mask, marker, effects and sounds are set here. The gun's damage, range, force,
        // ray count and spread go to genericShooter below, while RaycastBullet.fire reads its own
        // fields, which still hold their defaults when Build returns.
        var bullet = rayfirer.AddComponent<RaycastBullet>();
        bullet.layerMask = ShotMask;
        bullet.hitmarker = m.Marker;
        bullet.untagged = Effect(w, EffectArt.Impact("Untagged"), 3f);
        bullet.concrete = Effect(w, EffectArt.Impact("concrete"), 3f);
        bullet.wood = Effect(w, EffectArt.Impact("wood"), 3f);
        bullet.water = Effect(w, EffectArt.Impact("water"), 3f);
        bullet.metal = Effect(w, EffectArt.Impact("metal"), 3f);
        bullet.glass = Effect(w, EffectArt.Impact("glass"), 3f);
        bullet.nodecal = Effect(w, EffectArt.Impact("nodecal"), 3f);
        bullet.blood = melee.blood;
        bullet.concreteSound = lib.Sound("impact_concrete");
        bullet.woodSound = lib.Sound("impact_wood");
        bullet.metalSound = lib.Sound("impact_metal");
        bullet.waterSound = lib.Sound("impact_water");
        bullet.glassSound = lib.Sound("impact_glass");
        bullet.fleshSound = lib.Sound("impact_flesh");
        var projectilePos = w.CreateObject($"projectilePos ({look.Name})", m.Camera.GameObject);
        projectilePos.Transform.LocalPosition = new Vector3(0f, -0.06f, 0.7f);

        var muzzle = model.Find("muzzle")!;
        var light = muzzle.GameObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.78f, 0.45f);
        light.Range = index == GunTable.Blaster ? 7f : 5f;
        // Lightflicker rewrites the light's intensity on each update from noise clamped to 0..1,
        // so an intensity set by hand would not last. Noise of 0.5 gives 1.5 + 0.5 * 2.5 = 2.75.
        var flicker = muzzle.GameObject.AddComponent<Lightflicker>();
        flicker.minFlickerIntensity = 1.5f;
        flicker.maxFlickerIntensity = 4f;
        var smoke = model.Find("muzzlesmoke")!;
        var ps = smoke.GameObject.AddComponent<ParticleSystem>();
        // Neither starts by itself nor emits at a steady rate; the shooter receives this object as
        // muzzlesmoke. A puff grows from 0.05 to 0.3 while its alpha falls from 0.35 to 0.
        ps.PlayOnAwake = false; ps.Loop = false; ps.Rate = 0f;
        ps.Lifetime = 0.9f; ps.LifetimeVariation = 0.3f; ps.StartSpeed = 0.25f; ps.SpreadAngle = 30f;
        ps.StartSize = 0.05f; ps.EndSize = 0.3f; ps.GravityModifier = -0.03f;
        ps.StartColor = new Color(0.82f, 0.82f, 0.8f, 0.35f); ps.EndColor = new Color(0.82f, 0.82f, 0.8f, 0f);

        var g = gun.AddComponent<genericShooter>();
        g.normalposition = NormalPosition;
        // Aiming brings x from 0.25 to 0, centring the gun. Plain sights sit at y -0.105, just
        // under the view's axis; a scoped gun drops to -0.55, well clear of the middle.
        g.aimposition = stats.Scoped ? new Vector3(0f, -0.55f, 0.6f) : new Vector3(0f, -0.085f - 0.02f, 1.05f);
        g.retractPos = RetractPosition;
        g.runposition = new Vector3(0.32f, -0.3f, 1.2f);
        g.mainCamTransform = m.Camera;
        g.aimFOV = stats.AimFov;
        g.weaponaimFOV = stats.WeaponAimFov;
        g.speed = 1.6f;
        g.myAudioSource = voice;
        g.fireAudioSource = shot;
        g.emptySound = lib.Sound("empty_click");
        g.fireSound = lib.Sound(SoundArt.ShotOf(look));
        g.readySound = lib.Sound("weapon_ready");
        g.reloadSound = lib.Sound("reload");
        // RaycastBullet sends its damage once per ray, not per shot: three blaster rays at 45 that
        // all strike the same target add up to 135 before any hit-zone rules.
        g.projectilecount = stats.RaysPerShot;
        g.inaccuracy = stats.SpreadAim;
        g.spreadNormal = stats.SpreadHip;
        g.spreadAim = stats.SpreadAim;
        g.force = stats.Force;
        g.damage = stats.Damage;
        g.range = stats.Range;
        g.shotNoise = stats.ShotNoise;
        g.fireAnim = anim.GetClip("fire");
        g.reloadAnim = anim.GetClip("reload");
        g.readyAnim = anim.GetClip("ready");
        g.hideAnim = anim.GetClip("hide");
        g.shell = ShellTemplate(w);
        g.shellPos = model.Find("shellPos");
        // the port's axes: the casing's push (30, 80, 0) throws it right and up out of the gun
        g.shellPos!.LocalRotation = Quaternion.Identity;
        g.shellejectdelay = 0.05f;
        // Reserve and loaded rounds are counted apart, and the gun starts with a full clip: the
        // rifle has 30 loaded and 150 spare, 180 in all.
        g.ammo = stats.Reserve;
        g.currentammo = stats.Clip;
        g.clipSize = stats.Clip;
        g.muzzle = muzzle;
        g.muzzlesmoke = smoke;
        g.clipShell = model.Find("clipShell");
        g.weaponcamera = m.WeaponCamera;
        g.recoilCamera = m.Camera;
        g.grenadethrower = thrower;
        g.meleeweapon = meleeChild;
        g.rayfirer = rayfirer.Transform;
        g.player = m.Player.Transform;
        g.projectilePos = projectilePos.Transform;
        // Despite the field's name, this is the mask of layers a shot can hit, not of those it
        // skips.
        g.ignoreWalkThru = ShotMask;
        g.projectile = BulletTemplate(w);
        g.hitmarker = m.Marker;
        g.camerakick = m.Kick;
        // Degrees by gun; the rifle takes the default 0.6, as would a new firearm without a case
        // of its own.
        g.kickDegrees = index switch { GunTable.Sniper => 2.2f, GunTable.Blaster => 1.6f, GunTable.NorinceCQ => 0.45f, _ => 0.6f };
        if (stats.Scoped)
        {
            // Two degrees above the aimed view: the sniper's 5 gives 7, so a fully narrowed view
            // is below this figure.
            g.scopeOverlayFov = stats.AimFov + 2f;
            var readout = gun.AddComponent<ScopeReadout>();
            readout.view = m.Camera.GetComponent<Camera>();
            readout.mask = ShotMask;
            // Read from the bullet template, so the readout and the bullets start from one figure.
            // g.projectile must therefore be set before this point.
            readout.muzzleVelocity = g.projectile.GetComponent<AS_Bullet>()!.MuzzleVelocity;
        }
        return gun.Transform;
    }

    /// <summary>
    /// Casings and grenades ride on BulletLayer too, so they also pass through the player, the guns
    /// and one another. Each Build sets the same four pairs again, which changes nothing.
    /// </summary>
    static void IgnoreBulletCollisions(World w)
    {
        foreach (int layer in (ReadOnlySpan<int>)[Layers.IgnoreRaycast, PlayerLayer, WeaponLayer, BulletLayer])
            w.Physics.IgnoreLayerCollision(BulletLayer, layer);
    }

    /// <summary>
    /// Walks the whole subtree as it stands now; a child attached later keeps its own layer.
    /// </summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayer(c.GameObject, layer);
    }

    /// <summary>An art effect that removes itself after <paramref name="seconds"/>.</summary>
    public static GameObject Effect(World w, string key, float seconds) => w.Templates.Get($"weapons:{key}", w2 =>
    {
        // The template key holds the art key but not the seconds, so give one art key the same
        // lifetime wherever it is asked for.
        var go = w2.Instantiate(Models.Get(w2, key));
        go.AddComponent<AutoDestruct>().lifeCycle = seconds;
        return go;
    });

    /// <summary>The casing: a small brass body thrown out of the port, gone after a few seconds.</summary>
    public static GameObject ShellTemplate(World w) => w.Templates.Get("weapons:shell", w2 =>
    {
        var go = w2.Instantiate(Models.Get(w2, GunArt.Shell));
        go.Layer = BulletLayer;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.03f, 0.05f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.AngularDrag = 2f;
        go.AddComponent<SpinLimit>().maxAngularSpeed = 30f;
        go.AddComponent<AutoDestruct>().lifeCycle = 3f;
        return go;
    });

    /// <summary>The visible far-shot bullet: a trigger on a fast body, flying straight and drifting with the wind.</summary>
    public static GameObject BulletTemplate(World w) => w.Templates.Get("weapons:sniperbullet", w2 =>
    {
        var go = w2.Instantiate(Models.Get(w2, GunArt.SniperBullet));
        go.Name = "SniperBullet";
        // Covers the model's children as well as the root, so that no part of the bullet stops an
        // aim ray or a bullet's own ray.
        SetLayer(go, BulletLayer);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.06f, 0.06f, 0.3f);
        box.IsTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        go.AddComponent<AS_Bullet>();
        // kept in the effect pool; the bullet itself says when its flight is over
        go.AddComponent<AutoDestruct>().lifeCycle = float.PositiveInfinity;
        return go;
    });

    public static GameObject GrenadeTemplate(World w) => w.Templates.Get("weapons:grenade", w2 =>
    {
        var go = w2.Instantiate(Models.Get(w2, GunArt.Grenade));
        go.Layer = BulletLayer;
        go.AddComponent<SphereCollider>().Radius = 0.07f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.4f;
        rb.AngularDrag = 1f;
        var g = go.AddComponent<ThrownGrenade>();
        // Asks the template store for the explosion while the grenade's own builder is still
        // running, so the store has to allow nested requests.
        g.explosion = ExplosionTemplate(w2);
        g.bounceSound = ArtLibrary.Shared.Sound("impact_metal");
        return go;
    });

    public static GameObject ExplosionTemplate(World w) => w.Templates.Get("weapons:explosion", w2 =>
    {
        var go = w2.Instantiate(Models.Get(w2, EffectArt.Explosion));
        var e = go.AddComponent<Explosion>();
        e.sound = ArtLibrary.Shared.Sound("explosion");
        // ShotMask leaves out the player's layer, so a search through this mask does not return
        // objects on it.
        e.mask = ShotMask;
        var flash = w2.CreateObject("Flash", go);
        flash.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Range = 14f;
        e.flash = light;
        var wave = w2.CreateObject("Shock wave", go);
        wave.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var r = wave.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CylinderMesh(1f, 0.06f, 32, new Color(0.95f, 0.88f, 0.7f, 0.5f));
        r.Material = ArtKit.Haze;
        wave.AddComponent<bulletRotation>();
        e.shockWave = wave.Transform;
        // Sits on the root, so the flash and the shock wave, being its children, go with it after
        // 3 seconds.
        go.AddComponent<AutoDestruct>().lifeCycle = 3f;
        return go;
    });
}
