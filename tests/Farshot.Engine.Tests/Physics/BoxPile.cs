using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

/// <summary>
/// Box figures (eleven jointed parts) and a falling pile of boxes with figures on top: the scenes for
/// the ragdoll and repeatability tests, also stepped by the physics bench.
/// </summary>
public static class BoxPile
{
    static Rigidbody Part(World world, List<Rigidbody> parts, bool nested, string name, Vector3 at, Vector3 size,
        Rigidbody? parent, Vector3 pivot, Vector3 axis, float swing, float twist, float mass)
    {
        // bones as children of their parent bone, as imported figures are, or all at the top
        var go = world.CreateObject(name, nested ? parent?.GameObject : null);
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
        parts.Add(rb);
        return rb;
    }

    /// <summary>A box figure of eleven parts, standing with its feet at <paramref name="origin"/>; pelvis, chest and head first.</summary>
    public static List<Rigidbody> Figure(World world, Vector3 origin, bool nested)
    {
        var parts = new List<Rigidbody>();
        var o = origin;
        var pelvis = Part(world, parts, nested, "pelvis", o + new Vector3(0, 1.0f, 0), new Vector3(0.35f, 0.2f, 0.2f), null, default, default, 0, 0, 3f);
        var chest = Part(world, parts, nested, "chest", o + new Vector3(0, 1.35f, 0), new Vector3(0.4f, 0.45f, 0.22f), pelvis, o + new Vector3(0, 1.1f, 0), Vector3.UnitY, 30, 20, 4f);
        Part(world, parts, nested, "head", o + new Vector3(0, 1.75f, 0), new Vector3(0.22f, 0.25f, 0.22f), chest, o + new Vector3(0, 1.6f, 0), Vector3.UnitY, 40, 40, 1.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Part(world, parts, nested, "upper arm", o + new Vector3(side * 0.33f, 1.45f, 0), new Vector3(0.25f, 0.1f, 0.1f), chest, o + new Vector3(side * 0.21f, 1.45f, 0), Vector3.UnitX * side, 70, 40, 1f);
            Part(world, parts, nested, "fore arm", o + new Vector3(side * 0.6f, 1.45f, 0), new Vector3(0.26f, 0.09f, 0.09f), upperArm, o + new Vector3(side * 0.46f, 1.45f, 0), Vector3.UnitX * side, 60, 10, 0.8f);
            var thigh = Part(world, parts, nested, "thigh", o + new Vector3(side * 0.1f, 0.7f, 0), new Vector3(0.14f, 0.38f, 0.14f), pelvis, o + new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 60, 20, 2f);
            Part(world, parts, nested, "shin", o + new Vector3(side * 0.1f, 0.28f, 0), new Vector3(0.12f, 0.4f, 0.12f), thigh, o + new Vector3(side * 0.1f, 0.49f, 0), -Vector3.UnitY, 50, 5, 1.5f);
        }
        return parts;
    }

    /// <summary>A floor, 100 boxes dropped in a loose heap and three figures falling onto it; every moving body, in creation order.</summary>
    public static List<Rigidbody> Build(World world)
    {
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var bodies = new List<Rigidbody>();
        var rnd = new Random(11);
        for (int i = 0; i < 100; i++)
        {
            var go = world.CreateObject("box" + i);
            go.Transform.Position = new Vector3(i % 5 * 1.1f - 2.2f + rnd.NextSingle() * 0.3f, 1f + i / 5 * 0.9f, i / 5 % 4 * 1.1f - 1.6f + rnd.NextSingle() * 0.3f);
            go.Transform.Rotation = Rotation.Euler(rnd.NextSingle() * 40f, rnd.NextSingle() * 360f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 0.8f);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        for (int f = 0; f < 3; f++)
        {
            var parts = Figure(world, new Vector3(f * 1.5f - 1.5f, 20f + f * 2f, 0.3f * f), nested: f == 1);
            parts[1].AddForce(new Vector3(1f - f, 0, 0.5f), ForceMode.VelocityChange);
            bodies.AddRange(parts);
        }
        return bodies;
    }

    /// <summary>Every body's position and rotation, bit for bit.</summary>
    public static int[] Poses(List<Rigidbody> bodies)
    {
        var bits = new int[bodies.Count * 7];
        int k = 0;
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position; var q = rb.Transform.Rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits[k++] = BitConverter.SingleToInt32Bits(v);
        }
        return bits;
    }
}
