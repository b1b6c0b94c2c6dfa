/*
 * The blast happens once, in Start; Update then only fades the flash and widens the shock wave by
 * age. Blast measures each collider from its closest point to the centre and scales damage and
 * push with Falloff. Messages, dog hits and pushes go out during the loop, while soldiers are only
 * collected, so that each NpcBrain takes a single hit afterwards, on its nearest body part.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Weapons;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Platform.WeaponsKit;

/// <summary>
/// A grenade's blast: a flash of light, a bang and a shock wave; "Damage" to everything within the radius, less
/// with distance; a blast hit on each soldier's nearest body part and each dog; and a push outwards on rigid bodies.
/// </summary>
public class Explosion : Behaviour
{
    public float radius = 7f;
    public float damage = 250f;
    public float push = 12f;
    public int mask = Layers.DefaultRaycastLayers;
    public AudioClip? sound;
    public Light? flash;
    public float flashIntensity = 8f;
    public float flashSeconds = 0.35f;
    public Transform? shockWave;
    public float waveSeconds = 0.4f;
    public HitMarker? hitmarker;
    /// <summary>What the blast reached, for a look afterwards.</summary>
    public int damaged, pushed;

    float _born;

    protected override void Start()
    {
        _born = Time.GameTime;
        if (sound != null) AudioSource.PlayClipAtPoint(World, sound, Transform.Position, 1f);
        Blast();
    }

    /// <summary>Falls from full at the centre to none at the radius.</summary>
    public float Falloff(float distance) => Mathf.Clamp01(1f - distance / radius);

    void Blast()
    {
        var centre = Transform.Position;
        var found = Physics.OverlapSphere(centre, radius, mask).ToArray();
        var messaged = new HashSet<GameObject>();
        var brains = new Dictionary<NpcBrain, (LocationDamage Zone, float Distance)>();
        var bodies = new HashSet<Rigidbody>();
        foreach (var c in found)
        {
            // Damage handlers called earlier in the loop may have destroyed something still in the
            // array.
            if (c.IsDestroyed || c.IsTrigger) continue;
            float d = Vector3.Distance(centre, c.ClosestPoint(centre));
            // With radius 7 and damage 250, a collider 3.5 away gets k = 0.5 and so 125 damage.
            float k = Falloff(d);
            var go = c.GameObject;
            var root = c.AttachedRigidbody?.GameObject ?? go;
            // Keyed by the rigid body's object, so a body with several colliders gets one message,
            // scaled by whichever collider came first.
            if (k > 0f && messaged.Add(root)) go.SendMessageUpwards("Damage", damage * k, SendMessageOptions.DontRequireReceiver);
            var zone = go.GetComponent<LocationDamage>();
            if (zone?.AIComponent is { } brain && RaycastBullet.BrainOn(zone) && (!brains.TryGetValue(brain, out var had) || d < had.Distance))
                brains[brain] = (zone, d);
            var dog = go.GetComponentInParent<DogRunning>();
            if (dog != null && k > 0f && messaged.Add(dog.GameObject)) dog.OnDamageBody(damage * k);
            if (c.AttachedRigidbody is { IsKinematic: false } rb && bodies.Add(rb))
            {
                var away = rb.Position - centre + Vector3.UnitY * 0.5f;
                // A body half a unit below the centre gives a zero vector, which would normalise
                // to NaN; it is pushed straight up instead.
                if (away.LengthSquared() < 1e-6f) away = Vector3.UnitY;
                // The floor of 0.15 keeps a push at the rim, where k is 0: 12 * 0.15 = 1.8.
                rb.AddForce(Vector3.Normalize(away) * push * MathF.Max(k, 0.15f), ForceMode.VelocityChange);
                pushed++;
            }
        }
        foreach (var (_, (zone, d)) in brains)
        {
            float hurt = damage * Falloff(d);
            if (hurt <= 0f) continue;
            zone.ApplyDamage(hurt, Vector3.Normalize(zone.Transform.Position - centre), centre, Transform, true, true, false);
            damaged++;
            var character = zone.AIComponent?.damageComponent;
            // Hit points are read after the damage is applied; fewer than 2 left counts as a kill.
            hitmarker?.Hit(character != null && character.hitPoints < 2f ? HitKind.Kill : HitKind.Body);
        }
        damaged += messaged.Count;
    }

    protected override void Update()
    {
        float age = Time.GameTime - _born;
        if (flash != null) flash.Intensity = flashIntensity * Mathf.Clamp01(1f - age / flashSeconds);
        if (shockWave != null)
        {
            // The scale grows from 0.3 to the radius: halfway through, with radius 7, it is 3.65.
            // The wave is hidden once k reaches 1.
            float k = Mathf.Clamp01(age / waveSeconds);
            float r = Mathf.Lerp(0.3f, radius, k);
            shockWave.LocalScale = new Vector3(r, 1f, r);
            shockWave.GameObject.SetActive(k < 1f);
        }
    }
}
