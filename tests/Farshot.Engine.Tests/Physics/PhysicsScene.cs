/*
 * Builds small collider scenes for the physics tests and records the contact callbacks an object
 * receives. The helpers of PhysicsTest create objects in the inherited World and return the
 * collider, so a test can go on changing it or query it through P. Body comes after one of them,
 * since it puts a rigid body on an existing collider's object. ContactLog turns callbacks into
 * short texts in one list, so names and order can be checked together.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

/// <summary>Small scenes built in code for the physics tests.</summary>
public abstract class PhysicsTest : WorldTest
{
    protected PhysicsWorld P => World.Physics;

    /// <summary>A 40 × 40 heightfield of gentle waves around the origin, for comparing fast paths with native ones.</summary>
    protected TerrainCollider WavyTerrain()
    {
        var go = World.CreateObject("terrain");
        // With 41 samples over 40 units the samples lie one unit apart, and this corner puts the
        // field from -20 to 20 in x and z. The waves stay within ±1, so the surface lies between y
        // = -2 and y = 0.
        go.Transform.Position = new Vector3(-20, -1, -20);
        var t = go.AddComponent<TerrainCollider>();
        var h = new float[41, 41];
        for (int x = 0; x < 41; x++) for (int z = 0; z < 41; z++) h[x, z] = MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f);
        t.Size = new Vector2(40, 40);
        t.Heights = h;
        return t;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    protected SphereCollider Ball(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    protected Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A flat floor, 100 × 100, top face at y = 0.</summary>
    protected BoxCollider Floor(float top = 0f) => Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(100, 1, 100));

    /// <summary>A ramp of the given slope rising along +z, starting at z0, as a static mesh.</summary>
    protected MeshCollider Ramp(float degrees, float z0, float length = 20f, float width = 20f)
    {
        // The length is measured along z, not along the slope: 45 degrees over 20 rises 20, and
        // the sloping face is then about 28.3 long.
        float rise = MathF.Tan(degrees * Mathf.Deg2Rad) * length;
        var mesh = new Mesh
        {
            Positions = [new(-width / 2, 0, z0), new(-width / 2, rise, z0 + length), new(width / 2, 0, z0), new(width / 2, rise, z0 + length)],
            // clockwise seen from above and outside
            Indices = [0, 1, 2, 1, 3, 2],
        };
        var go = World.CreateObject("ramp");
        var c = go.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        return c;
    }
}

/// <summary>Records every contact step it receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    /// <summary>
    /// StayCount grows on every call, while the text is added only with LogStay set, so that
    /// repeated stays do not bury the enter and exit entries.
    /// </summary>
    protected internal override void OnTriggerStay(Collider other) { if (LogStay) Events.Add("stay " + other.Name); StayCount++; }
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    protected internal override void OnCollisionEnter(Collision collision) { Events.Add("collide " + collision.Collider.Name); Collisions.Add(collision); }
    public bool LogStay;
    public int StayCount;
}
