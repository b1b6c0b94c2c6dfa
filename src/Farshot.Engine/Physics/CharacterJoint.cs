using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Farshot.Engine;

/// <summary>
/// A ball-and-socket joint with swing and twist limits between this object's rigid body and
/// <see cref="ConnectedBody"/>, for ragdolls. The joint takes the bodies' poses when it is enabled (made then,
/// or made earlier by <see cref="Prepare"/> and switched on); the two bodies stop colliding with each other.
/// </summary>
public sealed class CharacterJoint : Component
{
    BallSocket? _socket;
    ConeLimit? _swing;
    TwistAngle? _twist;
    bool _prepared;
    // the two bodies' colliders stop colliding once both bodies are in the world (a joint made while they were
    // switched off waits for that)
    bool _ignoresPending;
    readonly List<(Collider, Collider)> _ignored = new();

    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    /// <summary>Degrees the twist axis may swing away from its rest direction.</summary>
    public float SwingLimit { get; set; } = 40f;
    public float LowTwistLimit { get; set; } = -20f;
    public float HighTwistLimit { get; set; } = 20f;
    public bool EnableCollision { get; set; }

    public bool IsConnected => _socket != null && _socket.IsEnabled;

    /// <summary>
    /// Builds the native joint now, switched off, so that enabling the component later (a death, mid-fight)
    /// only takes the pose and makes nothing. The bodies must already be in the world.
    /// </summary>
    public bool Prepare()
    {
        if (_socket != null && _socket.IsValid) { _prepared = true; ApplyIgnores(); return true; }
        return Build(on: false);
    }

    /// <summary>As <see cref="Prepare"/>, for bodies built switched off (an object prepared while hidden).</summary>
    internal bool PrepareSwitchedOff()
    {
        if (_socket != null && _socket.IsValid) return true;
        return Build(on: false, switchedOff: true);
    }

    protected internal override void OnEnable() => World.Physics.ConnectJointLater(this);
    protected internal override void OnDisable()
    {
        // a prepared joint is only switched off: it stays for the next enable
        if (_prepared) SwitchOff();
        else Disconnect();
    }
    protected internal override void OnDestroy() => Disconnect();
    protected internal override void OnCloned(Component source) => Forget();
    internal override void ResetCloneState() { base.ResetCloneState(); Forget(); }

    void Forget() { _socket = null; _swing = null; _twist = null; _prepared = false; _ignoresPending = false; _ignored.Clear(); }

    /// <summary>Builds or switches on the native joint once both bodies are in the world; false while one is missing.</summary>
    internal bool TryConnect()
    {
        if (IsConnected) return true;
        if (!IsActiveAndEnabled) return true;
        return Build(on: true);
    }

    bool Build(bool on, bool switchedOff = false)
    {
        var own = GetComponent<Rigidbody>();
        var ownBody = own?._body ?? (switchedOff ? own?._parked : null);
        var otherBody = ConnectedBody?._body ?? (switchedOff ? ConnectedBody?._parked : null);
        if (own == null || ownBody == null || otherBody == null) return false;
        var physics = World.Physics;
        physics.SyncTransforms();
        var a = ownBody.Native; var b = otherBody.Native;
        var native = physics.Native;
        // a prepared joint whose bodies were made again (disabled and enabled) is built anew
        if (_socket != null && (!_socket.IsValid || _socket.Body1 != b || _socket.Body2 != a)) Disconnect();
        bool fresh = _socket == null;
        if (fresh)
        {
            _socket = native.CreateConstraint<BallSocket>(b, a);
            _swing = native.CreateConstraint<ConeLimit>(b, a);
            _twist = native.CreateConstraint<TwistAngle>(b, a);
            _prepared = !on;
        }
        // the limits take the pose of this moment, whenever the joint was made
        var anchor = PhysicsWorld.ToJ(Transform.TransformPoint(Anchor));
        var axisWorld = Transform.TransformDirection(Axis);
        if (axisWorld.LengthSquared() < 1e-8f) axisWorld = Vector3.UnitY;
        var axis = PhysicsWorld.ToJ(Vector3.Normalize(axisWorld));
        _socket!.Initialize(anchor);
        _swing!.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.5f, 179f)));
        float lo = MathF.Min(LowTwistLimit, HighTwistLimit), hi = MathF.Max(LowTwistLimit, HighTwistLimit);
        if (hi - lo < 0.5f) { lo -= 0.25f; hi += 0.25f; }
        _twist!.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
        if (!fresh) { _socket.ResetWarmStart(); _swing.ResetWarmStart(); _twist.ResetWarmStart(); }
        _socket.IsEnabled = _swing.IsEnabled = _twist.IsEnabled = on;
        if (fresh)
        {
            _ignoresPending = !EnableCollision;
            // room for the pairs of a limb's few colliders, so their coming together later makes nothing
            if (_ignoresPending) _ignored.EnsureCapacity(4);
        }
        ApplyIgnores();
        return true;
    }

    void ApplyIgnores()
    {
        var own = GetComponent<Rigidbody>();
        if (!_ignoresPending || own?._body == null || ConnectedBody?._body == null) return;
        _ignoresPending = false;
        var physics = World.Physics;
        foreach (var ca in own._body.Colliders)
            foreach (var cb in ConnectedBody._body.Colliders)
            {
                physics.IgnoreCollision(ca, cb);
                _ignored.Add((ca, cb));
            }
    }

    void SwitchOff()
    {
        if (_socket == null || !_socket.IsValid) return;
        _socket.IsEnabled = false;
        if (_swing != null) _swing.IsEnabled = false;
        if (_twist != null) _twist.IsEnabled = false;
    }

    void Disconnect()
    {
        var native = World.Physics.Native;
        if (_socket != null && _socket.IsValid) native.Remove(_socket);
        if (_swing != null && _swing.IsValid) native.Remove(_swing);
        if (_twist != null && _twist.IsValid) native.Remove(_twist);
        foreach (var (ca, cb) in _ignored) World.Physics.IgnoreCollision(ca, cb, false);
        Forget();
    }
}
