using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Combatants;
using Farshot.Game.State;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Weapons;

/// <summary>
/// The instant bullet of near shots: rays with spread from this object, a push on rigid bodies, "Damage" sent up the
/// struck object, the hit-zone and civilian rules, and an impact by surface tag.
/// </summary>
public class RaycastBullet : Behaviour
{
    public const int HitZoneLayer = 13, CivilianLayer = 16;

    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public int layerMask = Layers.DefaultRaycastLayers;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public GameObject? untagged, concrete, wood, water, metal, glass, nodecal, blood;
    /// <summary>Surface sounds by tag, played at the hit.</summary>
    public AudioClip? concreteSound, woodSound, metalSound, waterSound, glassSound, fleshSound;
    public HitMarker? hitmarker;

    public void fire()
    {
        for (int i = 0; i < projectilecount; i++) FireOne();
    }

    void FireOne()
    {
        var t = Transform;
        float a = Random.Range(-inaccuracy, inaccuracy);
        float b = Random.Range(-inaccuracy, inaccuracy);
        var dir = t.Forward + t.Up * a + t.Right * b;
        if (!Physics.Raycast(t.Position, dir, out var hit, range, layerMask)) return;
        // soldiers near where it struck learn where it came from
        NpcRegistry.BulletLanded(World, hit.Point, t.Position);

        hit.Rigidbody?.AddForceAtPosition(Vector3.Normalize(dir) * force, hit.Point);
        var struck = hit.Collider.Transform;
        var go = struck.GameObject;
        go.SendMessageUpwards("Damage", damage, SendMessageOptions.DontRequireReceiver);

        if (go.Layer == HitZoneLayer)
        {
            go.GetComponent<DogRunning>()?.OnDamageBody(damage);
            var zone = go.GetComponent<LocationDamage>();
            if (zone != null && BrainOn(zone) && !zone.Headshotdead1)
            {
                zone.ApplyDamage(damage + 130f, Vector3.UnitZ, t.Position, t, true, false, false);
                Report(zone, false);
            }
            if (zone != null && BrainOn(zone) && zone.Headshotdead1)
            {
                zone.ApplyDamage(damage * 5f, Vector3.UnitZ, t.Position, t, true, false, true);
                Report(zone, true);
            }
        }
        if (go.Layer == CivilianLayer)
        {
            GameManager.PeopleKill = true;
            go.SendMessageUpwards("hitvector", hit.Point, SendMessageOptions.DontRequireReceiver);
            Spawn(blood, hit, null);
            hitmarker?.Hit(HitKind.Body);
        }

        if (go.Tag == "Flesh")
        {
            go.SendMessageUpwards("hitvector", hit.Point, SendMessageOptions.DontRequireReceiver);
            Spawn(blood, hit, null);
            Sound(fleshSound, hit.Point);
        }
        else
        {
            // a surface: its impact stuck to it and the sound of its stuff (another tag leaves nothing)
            Spawn(StuckImpact(go.Tag), hit, struck);
            Sound(SurfaceSound(go.Tag), hit.Point);
        }
    }

    /// <summary>The surface tags whose impact sticks to what was hit.</summary>
    public static readonly string[] StuckTags = ["Untagged", "concrete", "nodecal", "metal", "wood", "water", "glass"];

    /// <summary>The impact a hit on a surface of this tag leaves stuck to the surface; null where none sticks.</summary>
    public GameObject? StuckImpact(string tag) => tag switch
    {
        "Untagged" => untagged,
        "concrete" => concrete,
        "nodecal" => nodecal,
        "metal" => metal,
        "wood" => wood,
        "water" => water,
        "glass" => glass,
        _ => null,
    };

    AudioClip? SurfaceSound(string tag) => tag switch
    {
        "concrete" => concreteSound,
        "metal" => metalSound,
        "wood" => woodSound,
        "water" => waterSound,
        "glass" => glassSound,
        _ => null,
    };

    /// <summary>A hit zone delivers only while its character's brain runs: a dead character takes no more hits.</summary>
    public static bool BrainOn(LocationDamage zone) => zone.AIComponent != null && !zone.AIComponent.IsDestroyed && zone.AIComponent.Enabled;

    void Report(LocationDamage zone, bool head)
    {
        if (hitmarker == null) return;
        var character = zone.AIComponent?.damageComponent;
        bool killed = character != null && character.hitPoints < 2f;
        hitmarker.Hit(killed ? HitKind.Kill : head ? HitKind.Head : HitKind.Body);
    }

    /// <summary>An effect at the hit, its up along the surface normal and turned a random whole number of degrees about it.</summary>
    GameObject? Spawn(GameObject? template, in RaycastHit hit, Transform? parent)
    {
        if (template == null) return null;
        var rot = Engine.Rotation.FromToRotation(Vector3.UnitY, hit.Normal) * Engine.Rotation.AngleAxis(Random.Range(-90, 90), Vector3.UnitY);
        var fx = EffectPool.For(World).Show(template, hit.Point, rot);
        if (parent != null) fx.Transform.SetParent(parent, true);
        return fx;
    }

    void Sound(AudioClip? clip, Vector3 at)
    {
        if (clip != null) PointSounds.For(World).Play(clip, at, 0.8f);
    }
}
