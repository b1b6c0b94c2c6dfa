/*
 * Resolves one close-range blow in a single call and keeps no state of its own. A probe along the
 * view finds the collider, which is pushed and sent "Damage" up its parents. A dog or a soldier's
 * hit zone found on it then gets its own damage call, and the hit marker and blood are chosen from
 * what was found.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Weapons;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Platform.WeaponsKit;

/// <summary>A short-range blow along a view: "Damage" up the struck object, a dog's body hit, or a soldier's hit zone.</summary>
public static class MeleeStrike
{
    /// <summary>What the blow struck, or null when it reached nothing.</summary>
    public static GameObject? Strike(Behaviour by, Vector3 origin, Vector3 direction, float reach, float damage, int mask, HitMarker? marker, GameObject? blood = null)
    {
        var physics = by.World.Physics;
        // The thick sphere forgives a slightly missed aim; the thin ray is tried only when the
        // sphere finds nothing.
        if (!physics.SphereCast(origin, 0.25f, direction, out var hit, reach, mask) && !physics.Raycast(origin, direction, out hit, reach, mask))
            return null;
        var go = hit.Collider.GameObject;
        var dir = Vector3.Normalize(direction);
        hit.Rigidbody?.AddForceAtPosition(dir * 150f, hit.Point);
        go.SendMessageUpwards("Damage", damage, SendMessageOptions.DontRequireReceiver);
        var dog = go.GetComponentInParent<DogRunning>();
        dog?.OnDamageBody(damage);
        var zone = go.GetComponent<LocationDamage>();
        if (zone != null && RaycastBullet.BrainOn(zone))
        {
            // Damage goes in before hitPoints is read below, so the marker reports a kill on the
            // blow that causes it.
            zone.ApplyDamage(damage, Vector3.UnitZ, origin, by.Transform, true, false, zone.Headshotdead1);
            var character = zone.AIComponent?.damageComponent;
            marker?.Hit(character != null && character.hitPoints < 2f ? HitKind.Kill : zone.Headshotdead1 ? HitKind.Head : HitKind.Body);
        }
        else if (dog != null) marker?.Hit(HitKind.Body);
        if (blood != null && (zone != null || dog != null || go.CompareTag("Flesh") || go.CompareTag("People")))
            EffectPool.For(by.World).Show(blood, hit.Point, Engine.Rotation.FromToRotation(Vector3.UnitY, hit.Normal));
        return go;
    }
}
