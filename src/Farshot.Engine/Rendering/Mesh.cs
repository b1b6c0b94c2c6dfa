using System.Numerics;

namespace Farshot.Engine;

/// <summary>Triangle mesh data: positions, normals, per-vertex colours (optional) and indices. Front faces wind clockwise seen from outside (left-handed).</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Per-vertex colours, or empty to use the material's colour alone.</summary>
    public Color[] Colors { get; set; } = [];
    public int[] Indices { get; set; } = [];
    /// <summary>Bumped when the data changes, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public void MarkChanged()
    {
        Version++;
        if (Positions.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = (min, max);
    }
}

/// <summary>How a surface looks: base colour, emission and transparency.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Color Color { get; set; } = Color.White;
    public Color Emissive { get; set; } = Color.Black;
    /// <summary>Drawn after opaque things, back to front, with the colour's alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lights and fog (sky, effects, UI in the world).</summary>
    public bool Unlit { get; set; }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set { if (field == value) return; field = value; _gameObject?.World.SceneryChanged(); } }
    public Material? Material { get; set { if (field == value) return; field = value; _gameObject?.World.SceneryChanged(); } }
    /// <summary>Never moves after the scene is built, so the renderer may merge it with others of its material.</summary>
    public bool Static { get; set { if (field == value) return; field = value; _gameObject?.World.SceneryChanged(); } }
    public bool CastShadows { get; set; } = true;
    /// <summary>The rigid skin that draws this renderer as one of its parts, and its slot there.</summary>
    internal RigidSkin? Skin;
    internal int SkinSlot;
}
