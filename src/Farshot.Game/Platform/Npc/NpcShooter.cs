using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;

namespace Farshot.Game.Platform.Npc;

/// <summary>
/// A soldier's rifle: fires one ray per shot from in front of its chest, shows the muzzle flash for a moment,
/// plays the shot, lets the level hear it, and delivers the hit: "Damage" to the player, the damage entry to a
/// character.
/// </summary>
public class NpcShooter : Behaviour
{
    public MeshRenderer? muzzleFlash;
    public AudioClip? shotSound;
    public AudioSource? audioSource;
    public NpcBrain? brain;
    public float damage = NpcTuning.ShotDamage;
    public float range = NpcTuning.ShotRange;
    public float flashTime = 0.05f;
    public int magazine = 30;
    public int rounds = 30;
    public float reloadTime = 2.2f;
    /// <summary>What a bullet can strike: everything but the ignore-raycast and first-person weapon layers.</summary>
    public int shotMask = Layers.AllExcept(Layers.IgnoreRaycast, 8);

    public int shotsFired, hits;
    public Collider? lastHit;
    public Vector3 lastHitPoint;
    float _flashOff, _reloadedAt;
    RaycastHit[] _hits = new RaycastHit[16];

    public bool Reloading => Time.GameTime < _reloadedAt;
    public bool Empty => rounds <= 0;

    protected override void Start()
    {
        if (muzzleFlash != null) muzzleFlash.Enabled = false;
    }

    protected override void Update()
    {
        if (muzzleFlash != null && muzzleFlash.Enabled && Time.GameTime >= _flashOff) muzzleFlash.Enabled = false;
        if (rounds <= 0 && !Reloading && _reloadedAt > 0f) { rounds = magazine; _reloadedAt = 0f; }
    }

    public void Reload()
    {
        if (Reloading) return;
        _reloadedAt = Time.GameTime + reloadTime;
        rounds = 0;
    }

    /// <summary>Fires one shot from <paramref name="origin"/> along <paramref name="direction"/>; the collider struck, or null.</summary>
    public Collider? Fire(Vector3 origin, Vector3 direction)
    {
        if (Reloading) return null;
        shotsFired++;
        if (rounds > 0) rounds--;
        if (muzzleFlash != null) { muzzleFlash.Enabled = true; _flashOff = Time.GameTime + flashTime; }
        if (audioSource != null && shotSound != null) audioSource.PlayOneShot(shotSound);
        int faction = brain != null ? brain.factionNum : 0;
        var registry = brain?.registry;
        registry?.MakeNoise(origin, NpcTuning.RifleNoise, NpcNoiseKind.Shot, origin, faction);

        lastHit = null;
        // the nearest thing struck that is not the shooter's own body
        int n = Physics.RaycastNonAlloc(origin, direction, _hits, range, shotMask);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            if (_hits[i].Collider.Transform.IsChildOf(Transform)) continue;
            if (best < 0 || _hits[i].Distance < _hits[best].Distance) best = i;
        }
        if (best < 0) return null;
        var hit = _hits[best];
        lastHit = hit.Collider;
        lastHitPoint = hit.Point;
        registry?.MakeNoise(hit.Point, 4f, NpcNoiseKind.BulletImpact, origin, faction);
        Deliver(hit, origin);
        return hit.Collider;
    }

    void Deliver(in RaycastHit hit, Vector3 origin)
    {
        var go = hit.Collider.GameObject;
        var part = go.GetComponent<LocationDamage>();
        if (part != null)
        {
            // the dead take no more hits
            if (part.AIComponent != null && part.AIComponent.Enabled)
                part.ApplyDamage(damage, Vector3.Zero, origin, Transform, false, false, false);
            return;
        }
        var character = go.GetComponentInParent<CharacterDamage>();
        if (character != null)
        {
            if (character.AIComponent == null || character.AIComponent.Enabled)
                character.ApplyDamage(damage, Vector3.Zero, origin, Transform, true, false, false, null, 0f);
            return;
        }
        if (go.CompareTag("Player")) hits++;
        go.SendMessageUpwards("Damage", damage, SendMessageOptions.DontRequireReceiver);
    }
}
