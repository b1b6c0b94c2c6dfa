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
        rb.ContinuousCollision = true;
        var p = go.AddComponent<ProjectileScript>();
        p.Damage = -1f;
        p.Explosion = ExplosionTemplate(w);
        return go;
    }

    static GameObject BuildExplosion(World w)
    {
        var go = w.CreateObject("Explosion");
        return go;
    }

    /// <summary>A turret on a post: the turning head carries the shooter, its child "Beryl" is the muzzle.</summary>
    public static ProjectileShooterScript Turret(World w, Vector3 position, GameObject target, GameObject projectile)
    {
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
