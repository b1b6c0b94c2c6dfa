/*
 * Makes the moving parts of the demo: the projectile, the explosion it leaves and the turret that
 * fires it. Projectile and explosion are templates fetched by key from the world's store, each
 * with its builder, and building the projectile fetches the explosion in turn. Turret builds a new
 * turret on each call and takes its target and projectile from the caller.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;

namespace Farshot.Game.Scenes;

/// <summary>
/// The floating hit-point demo: a turret shooting at a target that throws off a label for every change of
/// its hit points, watched from several viewpoints, with three settings panels.
/// </summary>
public static partial class HitPointDemoScene
{
    /// <summary>
    /// Each key belongs to one builder, so a new template needs a key of its own.
    /// </summary>
    public const string ProjectileKey = "demo/projectile";
    public const string ExplosionKey = "demo/explosion";

    public static GameObject ProjectileTemplate(World w) => w.Templates.Get(ProjectileKey, BuildProjectile);
    public static GameObject ExplosionTemplate(World w) => w.Templates.Get(ExplosionKey, BuildExplosion);

    static GameObject BuildProjectile(World w)
    {
        var go = w.CreateObject("Projectile");
        go.Tag = "Projectile";
        go.AddComponent<SphereCollider>().Radius = 0.15f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.5f;
        // Continuous collision checks the path between two physics steps, so a fast, small ball
        // does not jump through a thin body.
        rb.ContinuousCollision = true;
        var p = go.AddComponent<ProjectileScript>();
        p.Damage = -1f;
        p.Explosion = ExplosionTemplate(w);
        var r = go.AddComponent<MeshRenderer>();
        // The radius matches the collider's 0.15, so the ball strikes where it is seen to strike.
        r.Mesh = MeshBuilder.SphereMesh(0.15f, 12, 8, Color.White);
        r.Material = new Material { Name = "demo shot", Color = new Color(1f, 0.85f, 0.4f), Emissive = new Color(1f, 0.55f, 0.1f), Unlit = true };
        var trail = go.AddComponent<ParticleSystem>();
        // At 60 particles a second that live 0.25 s, about 15 are alive at a time.
        trail.Rate = 60f;
        trail.StartSpeed = 0.2f;
        trail.SpreadAngle = 180f;
        trail.Lifetime = 0.25f;
        trail.StartSize = 0.18f;
        trail.EndSize = 0.02f;
        trail.StartColor = new Color(1f, 0.75f, 0.3f, 0.9f);
        trail.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        trail.Additive = true;
        return go;
    }

    /// <summary>A flash of fire and a puff of smoke that both fade out; the object removes itself after.</summary>
    static GameObject BuildExplosion(World w)
    {
        var go = w.CreateObject("Explosion");
        var fire = go.AddComponent<ParticleSystem>();
        // Neither particle system plays by itself or loops; the ExplosionBurst on the root carries
        // the settings for the burst.
        fire.PlayOnAwake = false;
        fire.Loop = false;
        fire.SpreadAngle = 180f;
        fire.StartSpeed = 3.5f;
        fire.Lifetime = 0.45f;
        fire.LifetimeVariation = 0.3f;
        fire.StartSize = 0.3f;
        fire.EndSize = 0.05f;
        fire.StartColor = new Color(1f, 0.8f, 0.35f, 1f);
        fire.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
        fire.Additive = true;
        // The smoke has its own child object because the root already holds the fire's particle
        // system. As a child it goes when the root is removed.
        var smokeObject = w.CreateObject("Smoke", go);
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        smoke.Loop = false;
        smoke.SpreadAngle = 180f;
        smoke.StartSpeed = 1f;
        smoke.Lifetime = 0.9f;
        smoke.LifetimeVariation = 0.3f;
        smoke.StartSize = 0.2f;
        smoke.EndSize = 0.55f;
        // Negative gravity makes the smoke drift slowly upwards while it grows and fades.
        smoke.GravityModifier = -0.05f;
        smoke.StartColor = new Color(0.35f, 0.33f, 0.3f, 0.45f);
        smoke.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
        var burst = go.AddComponent<ExplosionBurst>();
        burst.Count = 16;
        // This must outlast the smoke, the longer-lived of the two: 0.9 s with a variation of 0.3
        // comes to about 1.2 s at most.
        burst.RemoveAfter = 1.6f;
        var flash = go.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = new Color(1f, 0.6f, 0.25f);
        flash.Intensity = 2f;
        flash.Range = 4f;
        return go;
    }

    /// <summary>A turret on a post: the turning head carries the shooter, its child "Beryl" is the muzzle.</summary>
    public static ProjectileShooterScript Turret(World w, Vector3 position, GameObject target, GameObject projectile)
    {
        // The offsets add up along the chain from stand to head to muzzle: with the stand at (0,
        // 0, -14) and the head unturned, the muzzle is at (0, 1.2, -12.9). Turning the head swings
        // the muzzle with it and leaves the stand still.
        var stand = w.CreateObject("Turret");
        stand.Transform.Position = position;
        var head = w.CreateObject("TurretHead", stand);
        head.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var muzzle = w.CreateObject("Beryl", head);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1.1f);
        var shooter = head.AddComponent<ProjectileShooterScript>();
        shooter.Target = target;
        shooter.Projectile = projectile;
        shooter.ProjectileForce = 1000f;
        shooter.Scatter = 15f;
        shooter.Rate = 0.25f;
        return shooter;
    }
}
