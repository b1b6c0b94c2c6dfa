using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Engine;

/// <summary>What the navigation bake makes of a collider.</summary>
public enum NavigationRole { None, Walkable, Obstacle }

/// <summary>Base of every collision shape attached to an object.</summary>
public abstract partial class Collider : Component
{
    bool _isTrigger;
    internal PhysicsBody? _body;
    // a copy makes its own in OnCloned: copying the template's first would only be thrown away
    [NonSerialized] internal List<RigidBodyShape> _shapes = new(1);
    [NonSerialized] internal List<QueryProxy> _proxies = new(1);
    internal bool _live;
    internal int _serial;
    // pairs this collider was told to ignore (a partner gone first may leave it counting one too many)
    [NonSerialized] internal int _ignoring;
    // while off: the shapes (and their query entries) stay built for the next attach, with where they sat in
    // their body; a lone collider's own body waits switched off too
    [NonSerialized] internal bool _spare;
    [NonSerialized] internal Vector3 _builtOffset, _builtScale;
    [NonSerialized] internal Quaternion _builtTurn;
    [NonSerialized] internal PhysicsBody? _parkedOwn;
    internal Vector3 _lastTriggerCenter = new(float.NaN);

    /// <summary>Triggers report overlaps and push nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Rebuild(); }
    }

    /// <summary>Walkable surfaces and obstacles are what the navigation grid is baked from.</summary>
    public NavigationRole NavigationRole { get; set; }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => _body?.Rigidbody;

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsInWorld => _live;

    /// <summary>The world-space box around the collider; empty at its position while not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!_live || _shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = _shapes[0].WorldBoundingBox;
            var min = b.Min; var max = b.Max;
            for (int i = 1; i < _shapes.Count; i++)
            {
                var s = _shapes[i].WorldBoundingBox;
                min = Jitter2.LinearMath.JVector.Min(min, s.Min);
                max = Jitter2.LinearMath.JVector.Max(max, s.Max);
            }
            return Bounds.FromMinMax(PhysicsWorld.ToV(min), PhysicsWorld.ToV(max));
        }
    }

    /// <summary>The nearest point on the collider to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => World.Physics.ClosestPoint(this, position);

    /// <summary>Builds the native shapes, placed by <paramref name="offset"/> and <paramref name="rotation"/> in the body's frame and scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Static bodies of their own are moved to the transform; a character controller is kinematic.</summary>
    internal virtual bool OwnBodyKinematic => false;

    /// <summary>
    /// A lone collider's shapes (no offset, no turn inside their own body) take a new scale where they are;
    /// false when they must be built again.
    /// </summary>
    internal virtual bool ScaleInPlace(Vector3 scale) => false;

    protected internal override void OnEnable() => World.Physics.Attach(this);
    protected internal override void OnDisable() => World.Physics.Detach(this);
    protected internal override void OnDestroy() => World.Physics.Forget(this);

    protected internal override void OnCloned(Component source)
    {
        _body = null;
        _live = false;
        _serial = 0;
        _lastTriggerCenter = new Vector3(float.NaN);
        _shapes = new List<RigidBodyShape>(1);
        _proxies = new List<QueryProxy>(1);
        _spare = false;
        _parkedOwn = null;
        _ignoring = 0;
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _body = null; _live = false; _serial = 0;
        _spare = false; _parkedOwn = null; _ignoring = 0;
    }

    /// <summary>Shapes changed (size, trigger flag): rebuild in place if attached.</summary>
    protected void Rebuild()
    {
        if (_live) World.Physics.RebuildCollider(this);
        else World.Physics.DropSpareShapes(this);
    }
}

/// <summary>What a collision-enter step receives: a value, so a step full of landing limbs allocates nothing.</summary>
public readonly struct Collision
{
    public Collider Collider { get; internal init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public System.Numerics.Vector3 Point { get; internal init; }
    public System.Numerics.Vector3 Normal { get; internal init; }
    public System.Numerics.Vector3 RelativeVelocity { get; internal init; }
}
