using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Platform.Sniper;

/// <summary>
/// One way of watching a sniper bullet: how slow time runs, where the camera rides beside the bullet and how long
/// the hit is shown. The bullet tells it what it finds ahead and what it hits; the camera does the watching.
/// </summary>
public class BulletTimePreset : Behaviour
{
    /// <summary>Camera distance behind the bullet; the bullet sets it from the surface before each report.</summary>
    public float BaseDistance = 1.6f;
    public float TimeScale = 0.08f;
    /// <summary>Share of <see cref="TimeScale"/> kept for the last stretch before the hit.</summary>
    public float ClosingSlowdown = 0.5f;
    /// <summary>Camera offset beside the bullet (right, up) in units of <see cref="BaseDistance"/>.</summary>
    public Vector2 Side = new(0f, 0.15f);
    /// <summary>Real seconds the hit is shown before time runs again.</summary>
    public float HitViewSeconds = 1.4f;
    /// <summary>Degrees per real second the camera circles the hit.</summary>
    public float Orbit = 25f;
    public BulletTimeCamera? rig;

    /// <summary>A new bullet was fired while this preset was the active one.</summary>
    public void OnShot(GameObject bullet) => rig?.Shot(this, bullet);

    public void FirstDetected(AS_Bullet bullet, HittableSurface target, Vector3 point) => rig?.Begin(this, bullet, target, point);

    public void TargetDetected(AS_Bullet bullet, HittableSurface target, Vector3 point)
    {
        if (rig == null) return;
        rig.Begin(this, bullet, target, point);
        rig.Closing(point);
    }

    public void TargetHited(AS_Bullet bullet, HittableSurface target, Vector3 point) => rig?.Hited(point);

    public void OnBulletDestroy() => rig?.BulletGone();
}
