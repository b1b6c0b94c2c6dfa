using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Wildlife;

/// <summary>A gate on a hinge that swings open once the player has fired, letting out what it holds.</summary>
public class PenGate : Behaviour
{
    public float openAngle = -105f;
    public float openTime = 0.6f;
    public bool open;

    float _closedYaw, _t;

    protected override void Start() => _closedYaw = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        if (!open && MainGameInfo.isFired) open = true;
        if (!open || _t >= 1f) return;
        _t = MathF.Min(1f, _t + Time.DeltaTime / openTime);
        float k = _t * _t * (3f - 2f * _t);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new(e.X, _closedYaw + openAngle * k, e.Z);
    }

    /// <summary>Whether the gate has swung all the way open.</summary>
    public bool IsOpen => _t >= 1f;
}
