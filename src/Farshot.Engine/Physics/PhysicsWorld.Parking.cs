using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Farshot.Engine;

// Things hidden and shown again (pooled effects, dropped guns, reinforcements held back in a hidden group) keep
// their native bodies and shapes, switched off, instead of removing them and making them anew: a body that is
// out of the world has no shapes in the broad phase, is static and asleep, and keeps its joints.
public sealed partial class PhysicsWorld
{
    /// <summary>A collider goes for good: what it kept aside is let go, and the pairs it was told to ignore with it.</summary>
    internal void Forget(Collider c)
    {
        DropSpareShapes(c);
        if (c._parkedOwn is { } own)
        {
            c._parkedOwn = null;
            _native.Remove(own.Native);
        }
        // most colliders never ignored another: only those that did look through the pairs
        if (c._serial != 0 && c._ignoring > 0 && _ignoredPairs.Count > 0)
        {
            _goneIgnores.Clear();
            foreach (long k in _ignoredPairs)
                if ((int)(k >> 32) == c._serial || (int)k == c._serial) _goneIgnores.Add(k);
            for (int i = 0; i < _goneIgnores.Count; i++) _ignoredPairs.Remove(_goneIgnores[i]);
            _goneIgnores.Clear();
        }
    }

    readonly List<long> _goneIgnores = new();

    /// <summary>Shapes kept aside no longer fit (a size, a flag changed while off): the next attach builds them anew.</summary>
    internal void DropSpareShapes(Collider c)
    {
        if (!c._spare) return;
        c._spare = false;
        DropShapes(c);
    }

    /// <summary>A collider's shapes let go, with their entries by id and their query proxies.</summary>
    void DropShapes(Collider c)
    {
        foreach (var s in c._shapes) _byShape.Remove(s.ShapeId);
        c._shapes.Clear();
        c._proxies.Clear();
    }

    /// <summary>A switched-off body: no shapes, static, asleep, out of our lists; its joints rest with it.</summary>
    void SwitchOff(PhysicsBody body)
    {
        var n = body.Native;
        if (n.MotionType != MotionType.Static) n.MotionType = MotionType.Static;
        n.EnableCcd = false;
        body.NativeStale = body.NativeLazy = false;
    }

    /// <summary>
    /// The rigid body's object was hidden: its colliders leave the world keeping their shapes, and the native
    /// body is switched off rather than removed, to be taken up again by the next enable.
    /// </summary>
    internal void ParkRigidBody(Rigidbody rb)
    {
        var body = rb._body!;
        for (int i = body.Colliders.Count - 1; i >= 0; i--) RemoveFromBody(body.Colliders[i], body, keepShapes: true);
        UnlistBody(body);
        SwitchOff(body);
        body.Native.ClearContactCache();
        rb._body = null;
        rb._parked = body;
    }

    readonly List<Rigidbody> _prepareBodies = new();
    readonly List<Collider> _prepareColliders = new();

    /// <summary>
    /// Builds now, switched off, the bodies and shapes of the rigid bodies and colliders below
    /// <paramref name="root"/> that are not in the world yet (something made to be shown later: reinforcements
    /// waiting in a hidden group, the gun a soldier drops), so that showing it mid-fight makes nothing. Nothing of
    /// the objects runs and nothing joins the world until they are shown.
    /// </summary>
    public void Prepare(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rbs = _prepareBodies;
        rbs.Clear();
        root.GetComponentsInChildren(rbs, true);
        foreach (var rb in rbs)
        {
            if (rb._body != null || rb._parked != null || rb.IsDestroyed) continue;
            var body = new PhysicsBody(_native.CreateRigidBody(), rb.Transform, rb);
            HookContacts(body.Native);
            body.Native.Position = ToJ(rb.Transform.Position);
            body.Native.Orientation = ToJ(rb.Transform.Rotation);
            SwitchOff(body);
            rb._parked = body;
        }
        rbs.Clear();
        var colliders = _prepareColliders;
        colliders.Clear();
        root.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders)
        {
            if (c._live || c._spare || c.IsDestroyed) continue;
            // the body it will ride on once shown: the nearest enabled rigid body up from it, or one of its own
            Rigidbody? rb = null;
            if (c is not CharacterController)
                for (var t = c.Transform; t != null && rb == null; t = t.Parent)
                    if (t.GameObject.GetComponent<Rigidbody>() is { Enabled: true } r) rb = r;
            var ct = c.Transform;
            var bt = rb?.Transform ?? ct;
            if (rb == null && c._parkedOwn == null)
            {
                var own = new PhysicsBody(_native.CreateRigidBody(), ct, null) { Character = c.OwnBodyKinematic };
                own.Native.AffectedByGravity = false;
                HookContacts(own.Native);
                SwitchOff(own);
                c._parkedOwn = own;
            }
            var inv = Quaternion.Inverse(bt.Rotation);
            var offset = Vector3.Transform(ct.Position - bt.Position, inv);
            var rot = Quaternion.Normalize(inv * ct.Rotation);
            var scale = ct.LossyScale;
            _shapeScratch.Clear();
            try { c.BuildShapes(_shapeScratch, offset, rot, scale); }
            catch (Exception e) { _world.Log.Error($"collider {c} could not be built: {e.Message}"); _shapeScratch.Clear(); }
            // a mesh's or heightfield's triangles are built when they join
            if (_shapeScratch.Count == 0 || _shapeScratch[0] is MeshTriangle) { _shapeScratch.Clear(); continue; }
            c._shapes.Clear();
            c._shapes.AddRange(_shapeScratch);
            c._proxies.Clear();
            foreach (var shape in c._shapes) { c._proxies.Add(new QueryProxy(shape, c)); _byShape[shape.ShapeId] = c; }
            c._builtOffset = offset; c._builtTurn = rot; c._builtScale = scale;
            c._spare = true;
            _shapeScratch.Clear();
        }
        // the bodies' lists of colliders and shapes get their room now: all on, then all off again
        foreach (var c in colliders)
        {
            if (!c._spare || FindPrepared(c) is not { } body) continue;
            body.Colliders.Add(c);
            for (int i = 0; i < c._shapes.Count; i++) body.Native.AddShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
        }
        foreach (var c in colliders)
        {
            if (!c._spare || FindPrepared(c) is not { } body || body.Colliders.Count == 0) continue;
            foreach (var on in body.Colliders)
                for (int i = 0; i < on._shapes.Count; i++) body.Native.RemoveShape(on._shapes[i], MassInertiaUpdateMode.Preserve);
            body.Colliders.Clear();
        }
        colliders.Clear();
        // joints between bodies made here are made too, switched off
        var joints = _prepareJoints;
        joints.Clear();
        root.GetComponentsInChildren(joints, true);
        foreach (var j in joints) if (!j.IsDestroyed) j.PrepareSwitchedOff();
        joints.Clear();
    }

    readonly List<CharacterJoint> _prepareJoints = new();

    /// <summary>The switched-off body a prepared collider will ride on.</summary>
    static PhysicsBody? FindPrepared(Collider c)
    {
        if (c is CharacterController) return c._parkedOwn;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { Enabled: true } r) return r._parked;
        return c._parkedOwn;
    }

    /// <summary>A rigid body that was switched off goes for good.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb._parked is not { } body) return;
        rb._parked = null;
        if (body.Native.IsValid) _native.Remove(body.Native);
    }

    // within what the shape builders themselves treat as no offset and no turn
    static bool SamePlace(Collider c, Vector3 offset, Quaternion rot, Vector3 scale) =>
        Vector3.DistanceSquared(c._builtOffset, offset) < 1e-12f
        && MathF.Abs(Quaternion.Dot(c._builtTurn, rot)) > 1f - 1e-6f
        && !ScaleChanged(scale, c._builtScale);
}
