using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Platform.Sniper;

/// <summary>
/// A surface the sniper bullet reports its hits to: it plays the impact there, and says whether a hit on it is worth
/// a bullet-time action and from how far the camera watches it.
/// </summary>
public class HittableSurface : Behaviour
{
    public bool ParticleStick = true;
    public float ParticleLifeTime = 5f;
    public float ParticleFlowLifeTime = 5f;
    public float DecayDuration = 10f;
    public bool HasAction = true;
    /// <summary>Camera distance from the bullet during an action on this surface.</summary>
    public float BaseActionDistance = 1.6f;
    /// <summary>Impact spawned at the hit (blood on people); none for no effect.</summary>
    public GameObject? ParticleHit;
    public AudioClip? HitSound;
    public int hitsTaken;

    public void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        hitsTaken++;
        // a touch reports the last hit seen ahead of the bullet, which may be none
        var at = hit.Collider != null ? hit.Point : bullet.Transform.Position;
        var normal = hit.Collider != null ? hit.Normal : -bullet.Transform.Forward;
        if (HitSound != null) AudioSource.PlayClipAtPoint(World, HitSound, at, 1f);
        if (ParticleHit == null) return;
        var fx = EffectPool.For(World).Show(ParticleHit, at, Engine.Rotation.FromToRotation(Vector3.UnitY, normal));
        if (ParticleStick) fx.Transform.SetParent(Transform, true);
        var life = fx.GetComponent<AutoDestruct>() ?? fx.AddComponent<AutoDestruct>();
        life.lifeCycle = ParticleLifeTime;
    }
}
