/*
 * Holds an object's pose as local values relative to its parent, and derives the world pose from
 * them on demand. World setters convert their input through the parent into local values, so there
 * is one source of truth. Every write marks the subtree dirty, and the next world read climbs to
 * the nearest clean ancestor and recomputes back down. Parent and child links are changed
 * together: SetParent checks for cycles and tells the World, while AttachRaw and DetachRaw leave
 * scene roots and active state to the caller.
 */
using System.Numerics;

namespace Farshot.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale in a parent-child tree. World values are cached and recomputed when a local value above them changes.</summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    // most objects are leaves: their list of children is made when the first child arrives
    static readonly List<Transform> NoChildren = new(0);
    List<Transform>? _childList;
    /// <summary>
    /// Add only through AddChild: a leaf returns the list shared by all leaves, and an entry put
    /// there would show up as a child of each of them. Removing from it does nothing.
    /// </summary>
    internal List<Transform> _children => _childList ?? NoChildren;
    void AddChild(Transform t) => (_childList ??= new List<Transform>(4)).Add(t);

    /// <summary>Room for <paramref name="count"/> children in all, made now rather than when the last of them arrives.</summary>
    public void ReserveChildren(int count)
    {
        if (count <= 0) return;
        (_childList ??= new List<Transform>(count)).EnsureCapacity(count);
    }

    /// <summary>
    /// While this is true, all descendants are dirty too, because a child can only become clean
    /// after Refresh has cleaned its parent. Invalidate relies on this.
    /// </summary>
    bool _dirty = true;
    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // most moved transforms are read for their pose alone (hit zones, bones without a mesh): the matrix waits until asked
    bool _matrixStale;

    /// <summary>Bumped on every change of this transform's world pose; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }
    public Vector3 LocalEulerAngles { get => Engine.Rotation.ToEuler(_localRotation); set => LocalRotation = Engine.Rotation.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        // Along an axis where the parent's world scale is 0, the local value becomes 0, so the
        // requested position is not reached there.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        // World rotation is parent * local, so multiplying by the parent's inverse on the left
        // leaves the local part.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Engine.Rotation.ToEuler(Rotation); set => Rotation = Engine.Rotation.Euler(value); }
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            if (_matrixStale)
            {
                // scale × rotation × translation, built directly: the rotation's rows scaled, the position below
                var m = Matrix4x4.CreateFromQuaternion(_rotation);
                float sx = _lossyScale.X, sy = _lossyScale.Y, sz = _lossyScale.Z;
                m.M11 *= sx; m.M12 *= sx; m.M13 *= sx;
                m.M21 *= sy; m.M22 *= sy; m.M23 *= sy;
                m.M31 *= sz; m.M32 *= sz; m.M33 *= sz;
                // System.Numerics multiplies row vectors, so translation sits in the fourth row
                // and each scale factor belongs to a whole row.
                m.M41 = _position.X; m.M42 = _position.Y; m.M43 = _position.Z;
                _localToWorld = m;
                _matrixStale = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Engine.Rotation.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The second assignment refreshes the parent but not this transform, which stays dirty, so
        // the subtree is walked at most once though Version rises by two.
        Position = position;
        Rotation = rotation;
    }

    void Invalidate()
    {
        // The descendants are already dirty and none has been read since, so the walk over them
        // can be skipped; only this Version moves.
        if (_dirty) { Version++; return; }
        MarkDirty();
    }

    void MarkDirty()
    {
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            // The parent's scale applies first, then its rotation, then its position. With an
            // unrotated parent at (10,0,0) and scale 2, a local (1,0,0) lands at (12,0,0).
            _position = _parent._position + Vector3.Transform(_parent._lossyScale * _localPosition, _parent._rotation);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            // Scale is multiplied axis by axis without regard to rotation, so a turned child under
            // an unevenly scaled parent is never sheared.
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _matrixStale = true;
        _dirty = false;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _position + Vector3.Transform(_lossyScale * local, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: position, rotation, then scale. For a transform
        // at (10,0,0) with scale 2, world (12,0,0) becomes (2,0,0), then (1,0,0).
        var v = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(Div(v.X, _lossyScale.X), Div(v.Y, _lossyScale.Y), Div(v.Z, _lossyScale.Z));
    }

    /// <summary>
    /// A zero scale has no inverse; returning 0 keeps infinity and NaN out of the stored local
    /// values.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Like a direction, but scaled.</summary>
    public Vector3 TransformVector(Vector3 local) { Refresh(); return Vector3.Transform(local * _lossyScale, _rotation); }

    /// <summary>
    /// Self turns the delta to this transform's axes but ignores scale, so its length is in world
    /// units either way.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        // The right-hand factor acts first, so q on the right turns about the transform's own axes
        // and q on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under a new parent; with <paramref name="worldPositionStays"/> its world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // Without it, Root and Refresh would never end on a loop.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own child {parent!.Name}");
        Vector3 pos = default, scale = default; Quaternion rot = default;
        // The world pose and active state must be read before the link changes, since both depend
        // on the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?.AddChild(this);
        if (worldPositionStays)
        {
            // The fields are written directly, bypassing the setters, so the subtree is marked
            // once below.
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // World scale 3 under a parent of scale 2 gives local 1.5.
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // Must come before ParentChanged, which can run OnEnable or OnDisable; those would
        // otherwise read the cached pose from the old parent.
        MarkDirty();
        GameObject.World.ParentChanged(GameObject, wasActive);
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, inactive ones included, and the first
        // match is final: if the first "a" has no "b", "a/b" returns null even when a second "a"
        // has one.
        var t = this;
        // read part by part in place: a panel looks its parts up by name while it is shown
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t._children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant at any depth with this name.</summary>
    public Transform? FindDeep(string name)
    {
        // Goes depth first, so a match deep under the first child wins over a second child with
        // that name.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void CopyLocalPose(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Keeps the local values, so the world pose follows the new parent. The transform must have no
    /// parent yet, as it is not removed from an old one's list.
    /// </summary>
    internal void AttachRaw(Transform? parent)
    {
        _parent = parent;
        parent?.AddChild(this);
        MarkDirty();
    }

    /// <summary>
    /// DestroyObject calls this last, after it has used Parent to decide whether the object is
    /// listed among its scene's roots.
    /// </summary>
    internal void DetachRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }
}
