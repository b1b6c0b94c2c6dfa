using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Farshot.Engine;

/// <summary>How a force call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next physics step (Δv = F·dt/m).</summary>
    Force,
    /// <summary>Acceleration, mass ignored, over the next step (Δv = a·dt).</summary>
    Acceleration,
    /// <summary>Instant impulse (Δv = J/m).</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a simulated body. Colliders on the object and its children (down to another rigid body)
/// form one compound body. A dynamic body writes its pose to the transform after every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsBody? _body;
    // the native body kept, switched off, while the object is hidden
    [NonSerialized] internal PhysicsBody? _parked;
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic;
    RigidbodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity;
    Vector3 _pendingForce, _pendingAccel, _pendingTorque, _pendingAngularAccel;
    bool _hasPending;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"mass of {Name} must be positive");
            _mass = value; ApplyMass();
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by drag × dt each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyDamping(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (_body != null) _body.Native.AffectedByGravity = value; } }

    /// <summary>Kinematic bodies follow their transform and push dynamic bodies, but forces do not move them.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body != null)
            {
                World.Physics.SyncTransforms();
                _body.Native.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) { ApplyMass(); _body.Native.SetActivationState(true); World.Physics.BecameDynamic(_body); }
                else { _body.Native.Velocity = JVector.Zero; _body.Native.AngularVelocity = JVector.Zero; }
            }
        }
    }

    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; ApplyConstraints(); } }

    public Vector3 Velocity
    {
        get => _body != null ? PhysicsWorld.ToV(_body.Native.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (_body != null && !_isKinematic) _body.Native.Velocity = PhysicsWorld.ToJ(Constrain(value));
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? PhysicsWorld.ToV(_body.Native.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body != null && !_isKinematic) _body.Native.AngularVelocity = PhysicsWorld.ToJ(value);
        }
    }

    /// <summary>The body's position in the simulation (the transform's after a step).</summary>
    public Vector3 Position => _body != null ? PhysicsWorld.ToV(_body.Native.Position) : Transform.Position;
    public Quaternion Rotation => _body != null ? PhysicsWorld.ToV(_body.Native.Orientation) : Transform.Rotation;

    public bool IsSleeping => _body != null && !_body.Native.IsActive;
    /// <summary>Stops the body and lets it sleep from the next step until something wakes it.</summary>
    public void Sleep()
    {
        if (_body == null || _isKinematic) return;
        _body.Native.Velocity = JVector.Zero;
        _body.Native.AngularVelocity = JVector.Zero;
        _body.Native.SetActivationState(false);
        if (_body.Native.Island is { } island) World.Physics.Native.ForceSleepIsland(island);
    }
    public void WakeUp() => _body?.Native.SetActivationState(true);

    /// <summary>Extra ways to resist tunnelling for fast small bodies.</summary>
    public bool ContinuousCollision { get => _body?.Native.EnableCcd ?? false; set { if (_body != null) _body.Native.EnableCcd = value; } }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; _hasPending = true; break;
            case ForceMode.Acceleration: _pendingAccel += force; _hasPending = true; break;
            case ForceMode.Impulse: Impulse(force); break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        _body.Native.SetActivationState(true);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, plus the torque it gives about the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - Position, force);
        if (torque.LengthSquared() > 0f) AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; _hasPending = true; break;
            case ForceMode.Acceleration: _pendingAngularAccel += torque; _hasPending = true; break;
            case ForceMode.Impulse: AngularImpulse(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        _body.Native.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Moves a kinematic body to a position at the next step (pushing what is in the way), or teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    void Impulse(Vector3 j)
    {
        var jj = PhysicsWorld.ToJ(j);
        _body!.Native.ApplyImpulse(jj, wakeup: true);
    }

    // an angular impulse L as two opposite linear impulses at arm r (r × J = L)
    void AngularImpulse(Vector3 l)
    {
        if (l.LengthSquared() < 1e-20f) return;
        var axis = Vector3.Normalize(l);
        var r = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX));
        var j = Vector3.Cross(l, r);
        var p = Position;
        var n = _body!.Native;
        var jp = PhysicsWorld.ToJ(j); var jn = PhysicsWorld.ToJ(-j);
        var at = PhysicsWorld.ToJ(p + r); var at0 = PhysicsWorld.ToJ(p);
        n.ApplyImpulse(jp, at, true);
        n.ApplyImpulse(jn, at0, true);
    }

    /// <summary>Forces asked for since the last step act over this one.</summary>
    internal void ApplyPending(float dt)
    {
        if (!_hasPending || _body == null) return;
        _hasPending = false;
        if (!_isKinematic)
        {
            if (_pendingForce != Vector3.Zero) Impulse(_pendingForce * dt);
            if (_pendingAccel != Vector3.Zero) Velocity += _pendingAccel * dt;
            if (_pendingTorque != Vector3.Zero) AngularImpulse(_pendingTorque * dt);
            if (_pendingAngularAccel != Vector3.Zero) AngularVelocity += _pendingAngularAccel * dt;
        }
        _pendingForce = _pendingAccel = _pendingTorque = _pendingAngularAccel = Vector3.Zero;
    }

    Vector3 Constrain(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal void ApplyMass()
    {
        if (_body == null) return;
        var n = _body.Native;
        if (n.MotionType != MotionType.Dynamic) return;
        if (n.Shapes.Count > 0) n.SetMassInertia(_mass);
        else
        {
            float i = 0.4f * _mass * 0.25f; // a sphere of radius 0.5
            n.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), _mass);
        }
    }

    void ApplyDamping()
    {
        if (_body == null) return;
        float dt = World.Time.FixedDeltaTime;
        _body.Native.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    void ApplyConstraints()
    {
        if (_body == null) return;
        var m = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        _body.Native.AllowedMotion = m;
        if ((_constraints & RigidbodyConstraints.FreezePosition) != 0 && !_isKinematic)
            _body.Native.Velocity = PhysicsWorld.ToJ(Constrain(PhysicsWorld.ToV(_body.Native.Velocity)));
    }

    protected internal override void OnEnable()
    {
        var physics = World.Physics;
        bool again = _parked != null;
        _body = physics.CreateRigidBody(this);
        var n = _body.Native;
        n.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        n.AffectedByGravity = _useGravity;
        physics.AdoptColliders(this);
        ApplyMass();
        ApplyDamping();
        ApplyConstraints();
        if (!_isKinematic)
        {
            n.Velocity = PhysicsWorld.ToJ(Constrain(_velocity));
            n.AngularVelocity = PhysicsWorld.ToJ(_angularVelocity);
            // a body taken up again was asleep while off; a fresh one starts awake
            if (again) n.SetActivationState(true);
        }
    }

    protected internal override void OnDisable()
    {
        if (_body == null) return;
        _velocity = PhysicsWorld.ToV(_body.Native.Velocity);
        _angularVelocity = PhysicsWorld.ToV(_body.Native.AngularVelocity);
        // the object hidden or going: the body is kept for the next enable (or let go when destroyed);
        // the component alone switched off: its colliders stay in the world on bodies of their own
        if (GameObject.ActiveInHierarchy) World.Physics.ReleaseColliders(this);
        else World.Physics.ParkRigidBody(this);
        _hasPending = false;
        _pendingForce = _pendingAccel = _pendingTorque = _pendingAngularAccel = Vector3.Zero;
    }

    protected internal override void OnDestroy() => World.Physics.DropParked(this);

    protected internal override void OnCloned(Component source) { _body = null; _parked = null; }

    internal override void ResetCloneState() { base.ResetCloneState(); _body = null; _parked = null; }
}
