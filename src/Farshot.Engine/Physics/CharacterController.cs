using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A kinematic capsule moved by <see cref="Move"/>: it slides along walls and floors, climbs steps up to
/// <see cref="StepOffset"/>, does not walk up slopes steeper than <see cref="SlopeLimit"/>, and pushes nothing.
/// It is a collider like any other for queries and triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    float _height = 2f, _radius = 0.5f;
    Vector3 _center;
    readonly (Vector3 Normal, float Depth)[] _pen = new (Vector3, float)[16];

    public float Height { get => _height; set { _height = MathF.Max(value, 0.01f); Rebuild(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(value, 0.01f); Rebuild(); } }
    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Degrees: steeper surfaces are walls.</summary>
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.08f;
    public float MinMoveDistance { get; set; } = 0.001f;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The last move's displacement divided by the frame time it was made in.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Normal of the ground under the controller after the last move (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    internal override bool OwnBodyKinematic => true;

    float EffectiveRadius => MathF.Min(_radius, _height * 0.5f);
    float HalfLength => MathF.Max(_height * 0.5f - EffectiveRadius, 0f);
    float Gap => Math.Clamp(SkinWidth * 0.25f, 0.005f, 0.02f);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float r = EffectiveRadius, len = HalfLength * 2f;
        var at = offset + Vector3.Transform(_center, rotation);
        RigidBodyShape s = len > 1e-4f ? new CapsuleShape(r, len) : new SphereShape(r);
        into.Add(new PlacedShape(this, s, at, Quaternion.Identity));
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding on what it meets; returns where it was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        if (!_live || float.IsNaN(motion.X + motion.Y + motion.Z)) { Velocity = Vector3.Zero; return CollisionFlags.None; }
        var physics = World.Physics;
        int mask = physics.GetLayerCollisionMask(GameObject.Layer);
        var pos = start;
        var flags = CollisionFlags.None;
        Vector3 ground = Vector3.UnitY;
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Mathf.Deg2Rad);
        bool wasGrounded = IsGrounded;

        Depenetrate(ref pos, mask, ref flags, ref ground, cosLimit);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > MinMoveDistance * MinMoveDistance)
        {
            // on the ground, walk along its slope rather than into it: one sweep instead of a hit and a slide
            var along = horizontal;
            var gn = GroundNormal;
            if (wasGrounded && gn.Y >= cosLimit && gn.Y < 0.9999f)
            {
                var projected = horizontal - gn * Vector3.Dot(horizontal, gn);
                float fl = Flat(projected).Length();
                if (fl > 1e-6f) along = projected * (horizontal.Length() / fl);
            }
            var a = pos; var fa = CollisionFlags.None; var ga = ground;
            Slide(ref a, along, mask, cosLimit, climb: true, ref fa, ref ga);
            float progressA = Flat(a - pos).Length();
            bool blocked = progressA < horizontal.Length() - 1e-3f;
            if (blocked && StepOffset > 0f && (wasGrounded || motion.Y <= 0f) && TryStep(pos, horizontal, mask, cosLimit, progressA, out var b, out var gb))
            {
                pos = b; ground = gb; flags |= CollisionFlags.Below | (fa & ~CollisionFlags.Sides);
            }
            else { pos = a; flags |= fa; if ((fa & CollisionFlags.Below) != 0) ground = ga; }
        }

        if (MathF.Abs(motion.Y) > 1e-6f)
            Slide(ref pos, new Vector3(0f, motion.Y, 0f), mask, cosLimit, climb: false, ref flags, ref ground);

        // stay on the ground walking down slopes and stairs, and notice ground we rest on
        if (motion.Y <= 0f && (flags & CollisionFlags.Below) == 0)
        {
            float probe = wasGrounded ? MathF.Max(StepOffset, Gap * 3f) : Gap * 3f;
            if (Sweep(pos, -Vector3.UnitY, probe + Gap, mask, out var h) && h.Normal.Y >= cosLimit - 1e-3f)
            {
                pos.Y -= MathF.Max(h.Distance - Gap, 0f);
                flags |= CollisionFlags.Below;
                ground = h.Normal;
            }
        }

        t.Position = pos;
        physics.MoveCharacter(this);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        GroundNormal = IsGrounded ? ground : Vector3.UnitY;
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves by speed × frame time on the ground plane with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = World.Time.DeltaTime;
        _fall = IsGrounded ? 0f : _fall + World.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, _fall * dt, 0f));
        return IsGrounded;
    }
    float _fall;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    bool Sweep(Vector3 feet, Vector3 dir, float dist, int mask, out RaycastHit hit) =>
        World.Physics.CapsuleCast(feet + _center, EffectiveRadius, HalfLength, dir, dist, mask, this, out hit);

    // ground is what the lower cap rests on and could stand on; an edge or a steep face is a side
    CollisionFlags Classify(Vector3 feet, in RaycastHit hit, float cosLimit)
    {
        float low = feet.Y + _center.Y - HalfLength, high = feet.Y + _center.Y + HalfLength;
        if (hit.Point.Y < low + 1e-3f && hit.Normal.Y >= cosLimit - 1e-3f) return CollisionFlags.Below;
        if (hit.Point.Y > high - 1e-3f && hit.Normal.Y < 0f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    void Slide(ref Vector3 pos, Vector3 motion, int mask, float cosLimit, bool climb, ref CollisionFlags flags, ref Vector3 ground)
    {
        var remaining = motion;
        float gap = Gap;
        var firstDir = Vector3.Normalize(motion);
        for (int i = 0; i < 5; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-5f) break;
            var dir = remaining / dist;
            if (!Sweep(pos, dir, dist + gap, mask, out var hit)) { pos += remaining; break; }
            float travel = MathF.Max(hit.Distance - gap, 0f);
            pos += dir * MathF.Min(travel, dist);
            var f = Classify(pos, hit, cosLimit);
            flags |= f;
            var n = hit.Normal;
            if (f == CollisionFlags.Below) ground = n;
            remaining = dir * MathF.Max(dist - travel, 0f);
            if (!climb)
            {
                // falling onto ground or rising into a ceiling ends the vertical part
                if (f != CollisionFlags.Sides || n.Y >= cosLimit) break;
                remaining -= n * Vector3.Dot(remaining, n);
                continue;
            }
            if (n.Y >= cosLimit && f != CollisionFlags.Above)
            {
                // walk up or along a walkable surface, keeping the horizontal speed
                var along = remaining - n * Vector3.Dot(remaining, n);
                float l = Flat(along).Length();
                float want = Flat(remaining).Length();
                remaining = l > 1e-6f ? along * (want / l) : Vector3.Zero;
            }
            else
            {
                var nh = Flat(n);
                if (nh.LengthSquared() < 1e-8f) break;
                nh = Vector3.Normalize(nh);
                remaining -= nh * Vector3.Dot(remaining, nh);
                remaining.Y = 0f;
            }
            // never slide backwards against the way we asked to go
            if (Vector3.Dot(remaining, firstDir) < 0f) break;
        }
    }

    bool TryStep(Vector3 from, Vector3 horizontal, int mask, float cosLimit, float progressA, out Vector3 result, out Vector3 ground)
    {
        result = from; ground = Vector3.UnitY;
        float gap = Gap;
        float up = StepOffset;
        if (Sweep(from, Vector3.UnitY, up + gap, mask, out var ceil)) up = MathF.Max(ceil.Distance - gap, 0f);
        if (up < 1e-3f) return false;
        var p = from + new Vector3(0f, up, 0f);
        var f = CollisionFlags.None; var g = Vector3.UnitY;
        Slide(ref p, horizontal, mask, 2f, climb: true, ref f, ref g); // nothing counts as walkable up here
        float progress = Flat(p - from).Length();
        if (progress <= progressA + 1e-3f) return false;
        float down = up + gap * 2f;
        if (Sweep(p, -Vector3.UnitY, down + gap, mask, out var land))
        {
            if (land.Point.Y - from.Y > StepOffset + 0.01f) return false;
            if (land.Normal.Y < cosLimit - 1e-3f && !EdgeOfFlatTop(land, mask, cosLimit)) return false; // a steep face: no creeping up it
            p.Y -= MathF.Max(land.Distance - gap, 0f);
            ground = land.Normal;
        }
        else p.Y -= up;
        result = p;
        return true;
    }

    // landing on a step's edge gives a slanted normal; what matters is the surface just past the edge
    bool EdgeOfFlatTop(in RaycastHit land, int mask, float cosLimit)
    {
        var inward = Flat(-land.Normal);
        if (inward.LengthSquared() < 1e-8f) return false;
        var probe = land.Point + Vector3.Normalize(inward) * 0.05f + new Vector3(0f, 0.1f, 0f);
        return World.Physics.Raycast(probe, -Vector3.UnitY, out var top, 0.2f, mask, QueryTriggerInteraction.Ignore)
            && top.Normal.Y >= cosLimit && top.Collider != this;
    }

    void Depenetrate(ref Vector3 pos, int mask, ref CollisionFlags flags, ref Vector3 ground, float cosLimit)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            int n = World.Physics.CapsuleOverlaps(pos + _center, EffectiveRadius, HalfLength, mask, this, _pen);
            if (n == 0) return;
            int best = 0;
            for (int i = 1; i < n; i++) if (_pen[i].Depth > _pen[best].Depth) best = i;
            var (normal, depth) = _pen[best];
            pos += normal * (depth + Gap);
            if (normal.Y >= cosLimit) { flags |= CollisionFlags.Below; ground = normal; }
        }
    }
}
