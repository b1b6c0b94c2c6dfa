using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class RagdollTests : PhysicsTest
{
    List<Rigidbody> _parts = new();
    bool _nested;

    void Figure(float baseY) => _parts = BoxPile.Figure(World, new Vector3(0, baseY, 0), _nested);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_figure_dropped_from_a_metre_comes_to_rest_above_the_ground(bool nested)
    {
        _nested = nested;
        Floor();
        Figure(1f);
        Assert.Equal(11, _parts.Count);
        // a push so it falls over rather than landing on its feet
        _parts[1].AddForce(new Vector3(3, 0, 1), ForceMode.VelocityChange);
        Run.StepSeconds(6f);
        foreach (var rb in _parts)
        {
            var p = rb.Transform.Position;
            Assert.True(p.Y > 0f && p.Y < 1.2f, $"{rb.Name} at {p}");
            Assert.True(MathF.Abs(p.X) < 4f && MathF.Abs(p.Z) < 4f, $"{rb.Name} flew to {p}");
            Assert.True(rb.Velocity.Length() < 0.3f, $"{rb.Name} still moves at {rb.Velocity}");
        }
        // joints held: neighbours stay close together
        Assert.True(Vector3.Distance(_parts[0].Transform.Position, _parts[1].Transform.Position) < 0.6f);
        Assert.True(Vector3.Distance(_parts[1].Transform.Position, _parts[2].Transform.Position) < 0.6f);
        Assert.True(_parts.TrueForAll(p => p.GetComponent<CharacterJoint>() is null or { IsConnected: true }));
    }

    [Fact]
    public void A_kinematic_figure_carried_by_its_root_falls_once_switched_to_dynamic()
    {
        _nested = true;
        Floor();
        Figure(0f);
        foreach (var rb in _parts) rb.IsKinematic = true;
        var root = _parts[0].Transform;
        for (int i = 0; i < 60; i++) { root.Position += new Vector3(0.05f, 0, 0); Run.Step(); }
        Assert.Equal(3f, root.Position.X, 2);
        Assert.True(P.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("head", hit.Collider.Name); // the bones moved with the root
        Assert.InRange(hit.Point.Y, 1.85f, 1.9f);
        foreach (var rb in _parts) rb.IsKinematic = false;
        _parts[2].AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        Run.StepSeconds(5f);
        foreach (var rb in _parts)
        {
            var p = rb.Transform.Position;
            Assert.True(p.Y > 0f && p.Y < 1f, $"{rb.Name} at {p}");
            Assert.True(MathF.Abs(p.X - 3f) < 4f && MathF.Abs(p.Z) < 4f, $"{rb.Name} flew to {p}");
        }
    }

    /// <summary>A kinematic figure carried off and turned by its root, head and arms posed on the way, its joints switched off.</summary>
    static List<Rigidbody> CarriedFigure(World world, bool prepare, out List<CharacterJoint> joints)
    {
        var parts = BoxPile.Figure(world, Vector3.Zero, nested: true);
        joints = new List<CharacterJoint>();
        foreach (var rb in parts)
        {
            rb.IsKinematic = true;
            if (rb.GetComponent<CharacterJoint>() is { } j) { j.Enabled = false; joints.Add(j); }
        }
        if (prepare) foreach (var j in joints) Assert.True(j.Prepare());
        var root = parts[0].Transform;
        for (int i = 0; i < 30; i++) { root.Position += new Vector3(0.05f, 0f, 0f); root.Rotation = Rotation.Euler(0f, i * 3f, 0f);
            // as an animation would: the joints must take this pose, not the one they were made in
            parts[2].Transform.LocalRotation = Rotation.Euler(i * 1f, 0f, 0f);
            parts[3].Transform.LocalRotation = Rotation.Euler(0f, 0f, -i * 2f);
            world.Step(1f / 60f);
        }
        return parts;
    }

    /// <summary>Where each part of a carried figure lies 5 s after it went limp, in a world of its own.</summary>
    static Vector3[] FallAndLie(bool prepare, out long bytesToSwitchOn)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var parts = CarriedFigure(world, prepare, out var joints);
        Assert.All(joints, j => Assert.False(j.IsConnected));
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var j in joints) j.Enabled = true;
        bytesToSwitchOn = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(joints, j => Assert.True(j.IsConnected));
        foreach (var rb in parts) rb.IsKinematic = false;
        parts[2].AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        for (int i = 0; i < 300; i++) world.Step(1f / 60f);
        var at = new Vector3[parts.Count];
        for (int i = 0; i < at.Length; i++) at[i] = parts[i].Transform.Position;
        return at;
    }

    [Fact]
    public void A_figure_with_joints_made_beforehand_falls_and_lies_like_one_whose_joints_are_made_as_it_goes_limp()
    {
        var early = FallAndLie(prepare: true, out long switchOn);
        var late = FallAndLie(prepare: false, out long made);
        // switching on a prepared joint makes nothing; making one does
        Assert.Equal(0, switchOn);
        Assert.True(made > 0);
        // the native library counts body ids across the whole process, and with other tests making bodies alongside
        // two fresh figures were seen to settle a few centimetres apart; how the figure lies, part against part, is
        // what the joints decide, and that must match closely
        for (int i = 0; i < early.Length; i++)
        {
            Assert.True(early[i].Y > 0f && early[i].Y < 1f, $"part {i} at {early[i]}");
            Assert.True(Vector3.Distance(early[i], late[i]) < 0.1f, $"part {i} lies at {early[i]}, made late at {late[i]}");
            for (int k = i + 1; k < early.Length; k++)
            {
                float a = Vector3.Distance(early[i], early[k]), b = Vector3.Distance(late[i], late[k]);
                Assert.True(MathF.Abs(a - b) < 0.03f, $"parts {i} and {k} lie {a:0.000} apart, made late {b:0.000}");
            }
        }
    }

    [Fact]
    public void A_prepared_joint_holds_nothing_while_switched_off_and_holds_again_once_switched_back_on()
    {
        Floor();
        var parts = CarriedFigure(World, prepare: true, out var joints);
        foreach (var rb in parts) rb.IsKinematic = false;
        // the off joints hold nothing: the head drops away from the chest
        Run.StepSeconds(2f);
        Assert.True(Vector3.Distance(parts[1].Transform.Position, parts[2].Transform.Position) > 0.6f);
        Assert.All(joints, j => Assert.False(j.IsConnected));

        // on, off and on again: the joint takes the pose of the moment it came on
        foreach (var j in joints) { j.Enabled = true; j.Enabled = false; j.Enabled = true; }
        Assert.All(joints, j => Assert.True(j.IsConnected));
        float d0 = Vector3.Distance(parts[1].Transform.Position, parts[2].Transform.Position);
        parts[2].AddForce(new Vector3(0, 3f, 0), ForceMode.VelocityChange);
        Run.StepSeconds(2f);
        Assert.True(MathF.Abs(Vector3.Distance(parts[1].Transform.Position, parts[2].Transform.Position) - d0) < 0.15f);
    }
}
