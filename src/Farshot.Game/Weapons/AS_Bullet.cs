using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.State;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Weapons;

/// <summary>
/// The visible bullet of far shots: it flies from the muzzle, may home onto a target found ahead, drifts with the
/// wind, checks each step what it has passed, tells the bullet-time preset what it is about to hit, and on touching
/// a target delivers the damage: a civilian fails the mission, a hit zone takes 200, or 1000 on the head.
/// </summary>
public class AS_Bullet : Behaviour
{
    public const float BodyDamage = 200f, HeadDamage = 1000f;
    public const float LaunchFrameTime = 1f / 60f;

    public bool Homing = true;
    public float Damage;
    public string DamageMethodName = "ApplyDamage";
    public string DoHitMethodName = "DoHit";
    public float MuzzleVelocity = 790f;
    public float LifeTime = 3f;
    public float DestroyDuration = 2f;
    public int HitForce = 3000;
    public int HitCountMax = 10;
    public bool DestroyWhenHit = true;
    public float RunningRaylength = 40f;
    public float FirstRaylength = 20f;
    public float DetectorLength = 2000f;
    public string[] IgnoreTag = ["Player"];
    public string[] DestroyerTag = ["Finish"];
    public Vector3 WindSpeed;
    public LineRenderer? lineRenderer;
    public float HitDistance;
    public bool hited;
    public bool firsthited;
    public bool destroyed;
    public BulletTimePreset? actionPreset;
    public Vector3 pointShoot;
    public int ignoreWalkThru = Layers.AllExcept(2, 4, 26, 27, 29);
    public Vector3 initialPosition;
    public Vector3 initialVelocity;
    public Vector3 initialDirection;
    public List<Collider> hittedList = new();
    public GameObject? targetLocked;
    public Vector3 targetLockedOffset;
    public Rigidbody? rigidBodyComp;
    public bool hitpointvalue;
    public RaycastHit hitGOB;
    public float runningmMagnitude;
    public Vector3 latestPosition;
    public int hitcount;
    public bool targetdetected;
    /// <summary>Crosshair hit markers of the gun that fired this bullet.</summary>
    public HitMarker? hitmarker;
    /// <summary>Whether the flight may be watched in slow motion; the gun clears it for its quick shots.</summary>
    public bool bulletTime = true;

    static readonly IComparer<RaycastHit> NearestFirst = Comparer<RaycastHit>.Create(RaycastHit.ByDistance);
    RaycastHit[] _hits = new RaycastHit[16];
    bool _removalPlanned;

    // on every showing, not once: a bullet kept in the pool flies again as a fresh copy, nothing of its last flight left
    protected override void OnEnable()
    {
        var fresh = GetComponent<AutoDestruct>()?.template?.GetComponent<AS_Bullet>();
        if (fresh != null && fresh != this)
        {
            WindSpeed = fresh.WindSpeed;
            runningmMagnitude = fresh.runningmMagnitude;
            hitGOB = fresh.hitGOB;
            HitDistance = fresh.HitDistance;
        }
        hited = firsthited = destroyed = hitpointvalue = targetdetected = false;
        hittedList.Clear();
        hitcount = 0;
        targetLocked = null;
        _removalPlanned = false;
        actionPreset = null;
        var manager = FindObjectOfType<SniperManager>();
        if (manager == null) return;
        if (manager.WindSpeed != Vector3.Zero) WindSpeed = manager.WindSpeed;
        actionPreset = manager.ActivePreset();
        actionPreset?.OnShot(GameObject);
    }

    protected override void Start()
    {
        hited = firsthited = destroyed = false;
        targetLocked = null;
        var t = Transform;
        initialPosition = pointShoot = t.Position;
        initialDirection = t.Forward;
        initialVelocity = t.Forward * MuzzleVelocity;
        latestPosition = t.Position;
        rigidBodyComp = GetComponent<Rigidbody>();
        if (rigidBodyComp != null)
        {
            rigidBodyComp.Mass = 1f;
            rigidBodyComp.Drag = 0f;
            rigidBodyComp.AngularDrag = 0f;
            // the launch speed was tuned as frame time x 62 at 60 frames a second; taken at that frame time, so a
            // bullet flies as fast on a 144 Hz screen or under a frame cap of 30 as it was meant to
            rigidBodyComp.Velocity = initialVelocity * (LaunchFrameTime * 62f);
        }
        if (!HitRay(launch: true))
        {
            if (rigidBodyComp != null && rigidBodyComp.UseGravity) PredictTrajectory();
            else LaunchLookAhead();
        }
        var v = initialVelocity;
        if (v.Length() > 0.00001f) t.Forward = Vector3.Normalize(v);
    }

    protected override void FixedUpdate()
    {
        var body = rigidBodyComp;
        if (body == null || body.IsDestroyed) return;
        var t = Transform;
        if (targetLocked != null && !targetLocked.IsDestroyed && Homing)
        {
            var to = targetLocked.Transform.Position + targetLockedOffset - t.Position;
            if (to.Length() > 0.00001f) body.Velocity = Vector3.Normalize(to) * MuzzleVelocity;
        }
        body.Velocity += WindSpeed * Time.DeltaTime;
        if (body.Velocity.Length() > 0.00001f) t.Forward = Vector3.Normalize(body.Velocity);
        if (!destroyed) HitRay(launch: false);
        if (!hited) RunningLookAhead();
        latestPosition = t.Position;
    }

    protected override void Update()
    {
        var t = Transform;
        float moved = Vector3.Distance(latestPosition, t.Position);
        runningmMagnitude = moved == 0f ? 0.2f : moved;
        HitRay(launch: true);
        if (Physics.Raycast(t.Position, t.Forward, out var ahead, 100f, Layers.AllLayers)) hitGOB = ahead;
    }

    /// <summary>
    /// What the bullet has passed: along the launch line (launch) or back over its last move. Each collider counts
    /// once, only ahead of the launch point. Reports whether the bullet is to be destroyed.
    /// </summary>
    public bool HitRay(bool launch)
    {
        var t = Transform;
        var dir = launch ? initialDirection : Normalized(rigidBodyComp?.Velocity ?? Vector3.Zero);
        float length = MathF.Max(launch ? FirstRaylength : runningmMagnitude, 2f);
        var origin = launch ? initialPosition : t.Position - dir * length;
        int n = Collect(origin, dir, length, ignoreWalkThru);
        Array.Sort(_hits, 0, n, NearestFirst);
        for (int i = 0; i < n; i++)
        {
            var hit = _hits[i];
            var c = hit.Collider;
            if (c == null || c.IsDestroyed) continue;
            if (Vector3.Dot(Normalized(hit.Point - initialPosition), initialDirection) <= 0.5f) continue;
            var go = c.GameObject;
            if (Array.IndexOf(IgnoreTag, go.Tag) >= 0 || go == GameObject || hittedList.Contains(c)) continue;
            hittedList.Add(c);
            bool wasFirst = firsthited;
            if (launch) firsthited = true; else hited = true;
            targetLocked = null;
            c.AttachedRigidbody?.AddForce(dir * HitForce * Time.DeltaTime);
            var fx = go.GetComponent<HittableSurface>();
            if (fx != null)
            {
                if (actionPreset != null && !wasFirst && fx.HasAction)
                {
                    actionPreset.BaseDistance = fx.BaseActionDistance;
                    actionPreset.TargetHited(this, fx, hit.Point);
                }
                fx.OnHit(hit, this);
            }
            hitcount++;
            if (DestroyWhenHit || hitcount >= HitCountMax || Array.IndexOf(DestroyerTag, go.Tag) >= 0) destroyed = true;
        }
        if (destroyed && !_removalPlanned)
        {
            // decided once: the preset hears of it once and the removal is not pushed back by later frames
            _removalPlanned = true;
            actionPreset?.OnBulletDestroy();
            End(DestroyDuration);
        }
        return destroyed;
    }

    /// <summary>Surfaces with an action straight ahead at launch; each is reported, none is locked.</summary>
    void LaunchLookAhead()
    {
        var t = Transform;
        int n = Collect(t.Position, t.Forward, DetectorLength, Layers.AllLayers);
        for (int i = 0; i < n; i++)
        {
            var fx = ActionSurface(_hits[i]);
            if (fx == null) continue;
            if (actionPreset != null && !firsthited)
            {
                actionPreset.BaseDistance = fx.BaseActionDistance;
                actionPreset.FirstDetected(this, fx, _hits[i].Point);
            }
        }
    }

    /// <summary>Walks the falling path a unit at a time and locks the first surface with an action it meets.</summary>
    void PredictTrajectory()
    {
        float speed = initialVelocity.Length();
        if (speed <= 0f) return;
        float dt = 1f / speed;
        var g = Physics.Gravity;
        var p = initialPosition;
        var v = initialVelocity;
        int steps = (int)DetectorLength;
        for (int s = 0; s < steps; s++)
        {
            var next = p + v * dt + 0.5f * g * dt * dt;
            if (Segment(p, next)) return;
            v += g * dt + WindSpeed * dt;
            p = next;
        }
    }

    bool Segment(Vector3 from, Vector3 to)
    {
        int n = Collect(from, to - from, 1f, Layers.AllLayers);
        for (int i = 0; i < n; i++)
        {
            var hit = _hits[i];
            if (hit.Collider == null) continue;
            var fx = hit.Collider.GameObject.GetComponent<HittableSurface>();
            if (fx == null || !fx.HasAction) continue;
            targetLocked = hit.Collider.GameObject;
            targetLockedOffset = hit.Point - targetLocked.Transform.Position;
            if (actionPreset != null && !firsthited)
            {
                actionPreset.BaseDistance = fx.BaseActionDistance;
                actionPreset.FirstDetected(this, fx, hit.Point);
                return true;
            }
        }
        return false;
    }

    /// <summary>Within reach of the running look-ahead the target is told it is about to be hit, and the bullet flies straight.</summary>
    void RunningLookAhead()
    {
        var t = Transform;
        int n = Collect(t.Position, t.Forward, RunningRaylength, Layers.AllLayers);
        for (int i = 0; i < n; i++)
        {
            var fx = ActionSurface(_hits[i]);
            if (fx == null) continue;
            if (actionPreset != null && !firsthited && !targetdetected)
            {
                actionPreset.BaseDistance = fx.BaseActionDistance;
                actionPreset.TargetDetected(this, fx, _hits[i].Point);
                targetdetected = true;
                targetLocked = null;
            }
        }
    }

    HittableSurface? ActionSurface(in RaycastHit hit)
    {
        var c = hit.Collider;
        if (c == null) return null;
        var go = c.GameObject;
        if (Array.IndexOf(IgnoreTag, go.Tag) >= 0 || go == GameObject) return null;
        var fx = go.GetComponent<HittableSurface>();
        return fx != null && fx.HasAction ? fx : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hitpointvalue) return; // one touch per bullet: a second collider in the same step gets nothing
        if (rigidBodyComp != null && !rigidBodyComp.IsDestroyed) rigidBodyComp.Velocity = Vector3.Zero;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var go = other.GameObject;
        var fx = go.GetComponent<HittableSurface>();
        if (fx != null)
        {
            if (actionPreset != null && firsthited && fx.HasAction)
            {
                actionPreset.BaseDistance = fx.BaseActionDistance;
                actionPreset.TargetHited(this, fx, go.Transform.Position);
            }
            fx.OnHit(hitGOB, this);
        }
        hitpointvalue = true;
        if (go.CompareTag("People"))
        {
            GameManager.PeopleKill = true;
            hitmarker?.Hit(HitKind.Body);
        }
        else
        {
            var pos = Transform.Position;
            var zone = go.GetComponent<LocationDamage>();
            if (zone != null && RaycastBullet.BrainOn(zone) && !zone.Headshotdead1)
            {
                zone.ApplyDamage(BodyDamage, Vector3.UnitZ, pos, Transform, true, false, false);
                Report(zone, false);
            }
            if (zone != null && RaycastBullet.BrainOn(zone) && zone.Headshotdead1)
            {
                zone.ApplyDamage(HeadDamage, Vector3.UnitZ, pos, Transform, true, false, true);
                Report(zone, true);
            }
            // animals carry no body-part zones; their own zone knows whether it is the head
            if (zone == null && go.GetComponent<AnimalHitZone>() is { } animalZone)
            {
                animalZone.Damage(animalZone.head ? HeadDamage : BodyDamage);
                hitmarker?.Hit(animalZone.head ? HitKind.Head : HitKind.Body);
            }
        }
        End(0f);
    }

    /// <summary>Gone after <paramref name="seconds"/>: back to the pool it came from, or destroyed.</summary>
    void End(float seconds)
    {
        var life = GetComponent<AutoDestruct>();
        if (life != null && life.pool != null) life.EndIn(seconds);
        else if (seconds > 0f) Destroy(GameObject, seconds);
        else Destroy(GameObject);
    }

    void Report(LocationDamage zone, bool head)
    {
        if (hitmarker == null) return;
        var character = zone.AIComponent?.damageComponent;
        hitmarker.Hit(character != null && character.hitPoints < 2f ? HitKind.Kill : head ? HitKind.Head : HitKind.Body);
    }

    int Collect(Vector3 origin, Vector3 dir, float length, int mask)
    {
        var all = Physics.RaycastAll(origin, dir, length, mask);
        if (all.Length > _hits.Length) _hits = new RaycastHit[all.Length * 2];
        all.CopyTo(_hits);
        return all.Length;
    }

    static Vector3 Normalized(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
}
