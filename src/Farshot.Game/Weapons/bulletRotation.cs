using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>Holds a small roll that follows the frame time; set each frame, never added up.</summary>
public class bulletRotation : Behaviour
{
    protected override void Update() => Transform.Rotation = Engine.Rotation.Euler(0f, 0f, 180f * Time.DeltaTime);
}
