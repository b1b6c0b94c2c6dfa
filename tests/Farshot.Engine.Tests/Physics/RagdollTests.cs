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
}
