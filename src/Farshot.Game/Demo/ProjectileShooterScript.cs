/*
 * Fires on a physics step once Rate seconds have passed, then turns towards the target. Firing
 * comes first, so a shot leaves with the aim of the step before. Start must find the Beryl child,
 * whose position and rotation the shot takes, or nothing is fired.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>The demo turret: fires a projectile every Rate seconds from its muzzle and keeps aiming at the target.</summary>
public class ProjectileShooterScript : Behaviour
{
    public GameObject? Target;
    public GameObject? Projectile;
    public float ProjectileForce;
    public float Scatter;
    public float Rate;
    public float LastShotTime;
    public GameObject? Beryl;

    protected override void Start()
    {
        Beryl = Transform.Find("Beryl")?.GameObject;
        if (Beryl == null) Log.Error($"{Name} (ProjectileShooterScript): no child named \"Beryl\" to fire from");
        if (Projectile == null) Log.Error($"{Name} (ProjectileShooterScript): Projectile is not set");
    }

    protected override void FixedUpdate()
    {
        // Tested only on physics steps, so the real gap is Rate rounded up to the next step.
        if (Time.GameTime - LastShotTime >= Rate && Projectile != null && Beryl != null)
        {
            var shot = Instantiate(Projectile, Beryl.Transform.Position, Beryl.Transform.Rotation);
            float r1 = Random.Range(-Scatter, Scatter);
            float r2 = Random.Range(-Scatter, Scatter);
            float r3 = Random.Range(-Scatter, Scatter);
            // The force follows the shot's own axes: ProjectileForce acts along Z, and scatter
            // varies that push too.
            shot.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(r1, r2, ProjectileForce + r3));
            var script = shot.GetComponent<ProjectileScript>();
            if (script != null) script.Owner = Transform.Parent?.GameObject ?? GameObject;
            LastShotTime = Time.GameTime;
        }
        if (Target != null && !Target.IsDestroyed)
        {
            var look = Target.Transform.Position - Transform.Position;
            // With the target at the turret's own position there is no direction to look in, so
            // the rotation stays.
            if (look.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(look);
        }
    }
}
