using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.Tests.Player;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Tests.Wildlife;

/// <summary>Animals built by their rig on a flat walkable floor, with a player or a plain target where a test needs one.</summary>
public abstract class WildlifeFixture : GameTest
{
    protected readonly SoundLog Sounds = new();

    protected WildlifeFixture() => World.Audio.Output = Sounds;

    /// <summary>A flat floor with its top at height 0, walkable for the dog.</summary>
    protected BoxCollider Floor(float size = 200f)
    {
        var go = World.CreateObject("floor");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        c.NavigationRole = NavigationRole.Walkable;
        return c;
    }

    protected Transform Marker(string name, Vector3 at)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }

    protected Transform[] Waypoints(params Vector3[] points) => AnimalRig.Waypoints(World, "waypoints", points);

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected static float Yaw(Transform t) => Rotation.ToEuler(t.Rotation).Y;

    /// <summary>The horizontal angle in degrees between where <paramref name="t"/> faces and the way to <paramref name="at"/>.</summary>
    protected static float AngleTo(Transform t, Vector3 at) => Vectors.Angle(Flat(t.Forward), Flat(at - t.Position));

    protected PlayerBuild Player(Vector3 at)
    {
        var p = PlayerRig.Build(World, at, 0f, pc => pc.regen = 0f);
        Assert.True(Run.StepUntil(() => p.Controller.controller!.IsGrounded, 120), "the player never touched the floor");
        return p;
    }
}
