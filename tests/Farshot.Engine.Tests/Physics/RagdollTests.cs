using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class RagdollTests : PhysicsTest
{
    readonly List<Rigidbody> _parts = new();
    bool _nested;

    Rigidbody Part(string name, Vector3 at, Vector3 size, Rigidbody? parent, Vector3 pivot, Vector3 axis, float swing, float twist, float mass)
    {
        // bones as children of their parent bone, as imported figures are, or all at the top
        var go = World.CreateObject(name, _nested ? parent?.GameObject : null);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        if (parent != null)
        {
            var j = go.AddComponent<CharacterJoint>();
            j.ConnectedBody = parent;
            j.Anchor = pivot - at;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.LowTwistLimit = -twist;
            j.HighTwistLimit = twist;
        }
        _parts.Add(rb);
        return rb;
    }

    /// <summary>A box figure of eleven parts, standing with its feet at <paramref name="baseY"/>.</summary>
    void Figure(float baseY)
    {
        var o = new Vector3(0, baseY, 0);
        var pelvis = Part("pelvis", o + new Vector3(0, 1.0f, 0), new Vector3(0.35f, 0.2f, 0.2f), null, default, default, 0, 0, 3f);
        var chest = Part("chest", o + new Vector3(0, 1.35f, 0), new Vector3(0.4f, 0.45f, 0.22f), pelvis, o + new Vector3(0, 1.1f, 0), Vector3.UnitY, 30, 20, 4f);
        Part("head", o + new Vector3(0, 1.75f, 0), new Vector3(0.22f, 0.25f, 0.22f), chest, o + new Vector3(0, 1.6f, 0), Vector3.UnitY, 40, 40, 1.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Part("upper arm", o + new Vector3(side * 0.33f, 1.45f, 0), new Vector3(0.25f, 0.1f, 0.1f), chest, o + new Vector3(side * 0.21f, 1.45f, 0), Vector3.UnitX * side, 70, 40, 1f);
            Part("fore arm", o + new Vector3(side * 0.6f, 1.45f, 0), new Vector3(0.26f, 0.09f, 0.09f), upperArm, o + new Vector3(side * 0.46f, 1.45f, 0), Vector3.UnitX * side, 60, 10, 0.8f);
            var thigh = Part("thigh", o + new Vector3(side * 0.1f, 0.7f, 0), new Vector3(0.14f, 0.38f, 0.14f), pelvis, o + new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 60, 20, 2f);
            Part("shin", o + new Vector3(side * 0.1f, 0.28f, 0), new Vector3(0.12f, 0.4f, 0.12f), thigh, o + new Vector3(side * 0.1f, 0.49f, 0), -Vector3.UnitY, 50, 5, 1.5f);
        }
    }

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
}
