using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// Caps how fast a small body may spin. A casing is kicked with a torque sized for a heavier body; without a cap
/// its tiny inertia would turn that into tens of thousands of turns a second.
/// </summary>
public class SpinLimit : Behaviour
{
    /// <summary>Radians per second.</summary>
    public float maxAngularSpeed = 7f;
    Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var w = _body.AngularVelocity;
        float s = w.Length();
        if (s > maxAngularSpeed) _body.AngularVelocity = w * (maxAngularSpeed / s);
    }
}
