using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class MovementTests : PlayerFixture
{
    [Fact]
    public void Walking_forward_moves_at_the_walking_speed_along_the_camera_yaw()
    {
        Standing();
        P.Player.Transform.Rotation = Rotation.Euler(0, 90, 0); // facing +x
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.5f);
        var start = Pos;
        Run.StepSeconds(1f);
        var moved = Pos - start;
        Assert.InRange(moved.X, 3.8f, 4.2f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
        Assert.Equal(Pc.normalspeed, Pc.speed);
        Assert.False(Pc.running);
    }
}
