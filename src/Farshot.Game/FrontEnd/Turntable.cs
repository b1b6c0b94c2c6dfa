using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>Turns a model slowly about the vertical axis, in real time so a paused world still turns it.</summary>
public class Turntable : Behaviour
{
    public float degreesPerSecond = 40f;
    public float tilt = 12f;
    float _yaw = 210f;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        _yaw = (_yaw + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Apply();
    }

    void Apply() => Transform.LocalRotation = Engine.Rotation.Euler(tilt, _yaw, 0f);
}
