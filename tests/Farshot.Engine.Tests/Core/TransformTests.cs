/*
 * Pins down the conventions of Transform and Rotation: turning directions, Euler ranges,
 * multiplication order, parenting and lookup by path. Objects come from the world each test
 * inherits, and poses are checked right after being set, with no frames run. Two tests also
 * measure managed allocations on the current thread, so the calls they measure must run once
 * beforehand.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class TransformTests : WorldTest
{
    /// <summary>
    /// Compares by distance, not per component, and puts both vectors in the failure message.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_clockwise_seen_from_above_and_right_is_forward_turned_right()
    {
        var t = World.CreateObject("t").Transform;
        t.EulerAngles = new(0, 90, 0);
        Near(new(1, 0, 0), t.Forward);
        Near(new(0, 0, -1), t.Right);
        var f = t.Forward;
        // With yaw 90 the forward vector is (1, 0, 0), so (f.Z, 0, -f.X) gives (0, 0, -1), the
        // same as Right.
        Near(new(f.Z, 0, -f.X), t.Right);
        t.EulerAngles = new(30, 0, 0); // positive pitch looks down
        Assert.True(t.Forward.Y < 0);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 180, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        // Rotations are compared by angle first; the component checks below then also fix the
        // range, so 350 must come back as 350 and not as -10.
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.05f, $"{e}");
        Assert.Equal(x % 360, e.X, 2);
        Assert.Equal(y % 360, e.Y, 2);
        Assert.Equal(z % 360, e.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_points_transform_both_ways()
    {
        var parent = World.CreateObject("p").Transform;
        parent.Position = new(10, 0, 0);
        parent.EulerAngles = new(0, 90, 0);
        parent.LocalScale = new(2, 2, 2);
        var child = World.CreateObject("c").Transform;
        child.Position = new(10, 0, 5);
        child.EulerAngles = new(0, 45, 0);
        child.SetParent(parent);
        Near(new(10, 0, 5), child.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), child.Rotation) < 0.01f);
        // The child lies (0, 0, 5) from the parent. Undoing the 90 degree yaw gives (-5, 0, 0),
        // and dividing by the scale of 2 gives -2.5.
        Near(new(-2.5f, 0, 0), child.LocalPosition);

        var p = new Vector3(1, 2, 3);
        Near(p, parent.InverseTransformPoint(parent.TransformPoint(p)));
        Near(new(10, 0, 2), parent.TransformPoint(new(-1, 0, 0))); // local left is world +z after a right turn, doubled by scale
        Near(Vector3.UnitZ, parent.InverseTransformDirection(parent.TransformDirection(Vector3.UnitZ)));

        parent.Position = new(0, 0, 0);
        // The child was 5 along z from the parent, so moving the parent to the origin carries it
        // to (0, 0, 5).
        Near(new(0, 0, 5), child.Position);
        child.SetParent(null, true);
        Near(new(0, 0, 5), child.Position);
        // A transform under itself would form a cycle, so the call must throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var t = World.CreateObject("t").Transform;
        t.Position = new(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        // From (1, 1, 1) the target lies (-10, 0, 0) away at the same height, so forward is -x and
        // up stays vertical.
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Quaternion_product_applies_the_right_hand_rotation_first()
    {
        var yaw = Rotation.Euler(0, 90, 0);
        var pitch = Rotation.Euler(90, 0, 0);
        // yaw * pitch: pitch first (forward → down), then yaw (down stays down)
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, yaw * pitch));
        // Here yaw acts first and turns forward to +x, which is the pitch axis, so the pitch
        // leaves it there.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, pitch * yaw));
    }

    [Fact]
    public void Find_by_path_and_layer_range_checked()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b", a);
        World.CreateObject("c", b);
        Assert.Equal("c", a.Transform.Find("b/c")!.Name);
        Assert.Null(a.Transform.Find("b/x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(30f, 120f, 2f, 0.5f)]
    [InlineData(-75f, 200f, 1f, 3f)]
    public void The_world_matrix_maps_points_like_the_pose_and_follows_a_moved_parent_after_a_pose_read(float pitch, float yaw, float parentScale, float childScale)
    {
        var root = World.CreateObject("root").Transform;
        root.LocalPosition = new Vector3(3, -2, 7);
        root.LocalRotation = Rotation.Euler(pitch, yaw, 10);
        // The root scales uniformly on purpose: an uneven scale above a rotated child would shear,
        // and a matrix rebuilt from LossyScale and Rotation could not match it.
        root.LocalScale = new Vector3(parentScale, parentScale, parentScale);
        var child = World.CreateObject("child", root.GameObject).Transform;
        child.LocalPosition = new Vector3(0.5f, 1, -2);
        child.LocalRotation = Rotation.Euler(yaw * 0.5f, 40, pitch);
        child.LocalScale = new Vector3(childScale, 1, childScale);

        void Check()
        {
            var m = child.LocalToWorldMatrix;
            // System.Numerics transforms row vectors, so the leftmost factor applies first: scale,
            // then rotation, then translation.
            var expected = Matrix4x4.CreateScale(child.LossyScale) * Matrix4x4.CreateFromQuaternion(child.Rotation) * Matrix4x4.CreateTranslation(child.Position);
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.Equal(expected[r, c], m[r, c], 4);
            foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-4, 0.5f, 9) })
                Near(child.TransformPoint(p), Vector3.Transform(p, m), 1e-3f);
        }
        Check();
        // the pose is read first, so the matrix is the part still owed when the renderer asks
        root.LocalPosition += new Vector3(10, 0, 0);
        root.LocalRotation = Rotation.Euler(pitch + 15, yaw, 0);
        _ = child.Position;
        Check();
        // Gets the expected place from the root and the child's local position, so a child pose
        // and matrix that are both stale cannot agree their way through.
        Near(root.TransformPoint(new Vector3(0.5f, 1, -2)), child.LocalToWorldMatrix.Translation, 1e-3f);
    }

    /// <summary>
    /// The null rows cover a grandchild without its path, a name from another branch, empty
    /// segments at either end, an empty path, a mere prefix of a name, and a path one step too
    /// deep.
    /// </summary>
    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Arm/Hand/Finger", "Finger")]
    [InlineData("Leg/Foot", "Foot")]
    [InlineData("Hand", null)]
    [InlineData("Arm/Foot", null)]
    [InlineData("Arm/", null)]
    [InlineData("/Arm", null)]
    [InlineData("", null)]
    [InlineData("Ar", null)]
    [InlineData("Arm/Hand/Finger/Nail", null)]
    public void Find_follows_a_path_of_child_names_and_makes_nothing(string path, string? found)
    {
        var root = World.CreateObject("root");
        var arm = World.CreateObject("Arm", root);
        var hand = World.CreateObject("Hand", arm);
        World.CreateObject("Finger", hand);
        var leg = World.CreateObject("Leg", root);
        World.CreateObject("Foot", leg);
        // a second child of the same name below the first is never reached
        World.CreateObject("Arm", root);
        Assert.Equal(found, root.Transform.Find(path)?.Name);
        var first = root.Transform.Find(path);
        // For the path "Arm" the result is the first arm itself, so IsChildOf has to count a
        // transform as its own child.
        if (found != null) Assert.True(first!.IsChildOf(path.StartsWith("Leg") ? leg.Transform : arm.Transform));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) root.Transform.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Children_that_arrive_in_the_room_reserved_for_them_make_nothing()
    {
        var wall = World.CreateObject("wall").Transform;
        var holes = new Transform[12];
        for (int i = 0; i < holes.Length; i++) holes[i] = World.CreateObject("hole").Transform;
        var other = World.CreateObject("other").Transform;
        // the code of parenting once through elsewhere
        holes[0].SetParent(other, true);
        holes[0].SetParent(null, true);
        // Reserving only makes room: the child count stays 0 until something is attached.
        wall.ReserveChildren(holes.Length);
        Assert.Equal(0, wall.ChildCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var h in holes) h.SetParent(wall, true);
        foreach (var h in holes) h.SetParent(null, true);
        // Attaching again after a full detach shows that the reserved room survives being emptied.
        foreach (var h in holes) h.SetParent(wall, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(holes.Length, wall.ChildCount);
        Assert.Same(holes[^1], wall.GetChild(holes.Length - 1));
    }
}
