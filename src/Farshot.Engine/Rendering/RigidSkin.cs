using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Draws the moving mesh renderers below its object (a character's body parts, its held gun) as one mesh in one call:
/// each vertex carries its part's index and the parts move by a small array of matrices. Renderers with another
/// material than the first part's are drawn on their own. A part switched off is left out of the draw.
/// </summary>
public sealed class RigidSkin : Component
{
    public const int MaxParts = 32;

    internal readonly List<MeshRenderer> Parts = new(16);
    internal RigidSkinMesh? Merged;
    internal bool Gathered;
    // the world's versions when the parts last passed the full check: till one moves, only their meshes are looked at
    internal int CheckedComponents = -1, CheckedScenery = -1, CheckedGathers = -1;

    /// <summary>Takes a new look at the parts below (after a part is added, moved away or given another mesh).</summary>
    public void Refresh() => Gathered = false;

    /// <summary>The renderers currently drawn as this skin's parts.</summary>
    public IReadOnlyList<MeshRenderer> PartRenderers => Parts;

    /// <summary>True when the renderer is one of the parts this skin draws now (a copied renderer may still name its template's skin).</summary>
    internal bool Owns(MeshRenderer r) => !IsDestroyed && r.SkinSlot < Parts.Count && ReferenceEquals(Parts[r.SkinSlot], r);

    internal void Release()
    {
        foreach (var r in Parts) if (r.Skin == this) r.Skin = null;
        Parts.Clear();
        Merged = null;
        Gathered = false;
    }

    /// <summary>Whether the parts gathered last still belong here with the meshes they were merged with.</summary>
    internal bool StillValid()
    {
        if (!Gathered || Merged == null) return false;
        var root = Transform;
        for (int i = 0; i < Parts.Count; i++)
        {
            var r = Parts[i];
            if (r.IsDestroyed || r.Skin != this || !ReferenceEquals(r.Mesh, Merged.PartMeshes[i]) || r.Mesh!.Version != Merged.PartVersions[i]
                || !ReferenceEquals(r.Material, Merged.Material) || r.Static) return false;
            var t = r.Transform;
            while (t != null && t != root) t = t.Parent;
            if (t == null) return false;
        }
        return true;
    }

    /// <summary>Whether each part's mesh still holds the data it was merged with.</summary>
    internal bool MeshesUnchanged()
    {
        var versions = Merged!.PartVersions;
        for (int i = 0; i < Parts.Count; i++) if (Parts[i].Mesh!.Version != versions[i]) return false;
        return true;
    }

    internal void Gather(List<RigidSkinMesh> shared)
    {
        Release();
        Gathered = true;
        Material? material = null;
        Collect(Transform, ref material);
        if (Parts.Count == 0 || material == null) return;
        // characters of one look share one merged mesh
        foreach (var m in shared)
        {
            if (m.Matches(Parts, material)) { Merged = m; return; }
        }
        Merged = RigidSkinMesh.Build(Parts, material);
        shared.Add(Merged);
    }

    void Collect(Transform t, ref Material? material)
    {
        var go = t.GameObject;
        if (t != Transform && go.GetComponent<RigidSkin>() != null) return;
        // the list itself, by index: walking the read-only view boxed an enumerator per part
        var comps = go._components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not MeshRenderer r || r.Static || r.Mesh == null || r.Material == null || r.Mesh.VertexCount == 0) continue;
            if (r.Skin != null && r.Skin != this && r.Skin.Owns(r)) continue;
            material ??= r.Material;
            if (!ReferenceEquals(r.Material, material) || Parts.Count == MaxParts) continue;
            r.SkinSlot = Parts.Count;
            Parts.Add(r);
            r.Skin = this;
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref material);
    }

    protected internal override void OnDestroy() => Release();
    protected internal override void OnCloned(Component source) { Parts.Clear(); Merged = null; Gathered = false; }
}

/// <summary>The merged mesh of a rigid skin: every part's vertices in its own space, tagged with the part's index.</summary>
public sealed class RigidSkinMesh
{
    public Mesh Mesh { get; }
    /// <summary>Part index of each vertex of <see cref="Mesh"/>.</summary>
    public byte[] PartIndices { get; }
    /// <summary>The same parts as plain boxes of their colour, for characters far away.</summary>
    public Mesh Coarse { get; }
    public byte[] CoarsePartIndices { get; }
    public Material Material { get; }
    public int PartCount => PartMeshes.Length;
    internal readonly Mesh[] PartMeshes;
    internal readonly int[] PartVersions;

    RigidSkinMesh(Mesh mesh, byte[] parts, Mesh coarse, byte[] coarseParts, Material material, Mesh[] partMeshes)
    {
        Mesh = mesh; PartIndices = parts; Coarse = coarse; CoarsePartIndices = coarseParts; Material = material;
        PartMeshes = partMeshes;
        PartVersions = Array.ConvertAll(partMeshes, m => m.Version);
    }

    internal bool Matches(List<MeshRenderer> parts, Material material)
    {
        if (parts.Count != PartMeshes.Length || !ReferenceEquals(material, Material)) return false;
        for (int i = 0; i < parts.Count; i++)
            if (!ReferenceEquals(parts[i].Mesh, PartMeshes[i]) || parts[i].Mesh!.Version != PartVersions[i]) return false;
        return true;
    }

    internal static RigidSkinMesh Build(List<MeshRenderer> parts, Material material)
    {
        int vc = 0, ic = 0;
        foreach (var r in parts) { vc += r.Mesh!.VertexCount; ic += r.Mesh.Indices.Length; }
        var pos = new Vector3[vc]; var nrm = new Vector3[vc]; var col = new Color[vc]; var idx = new int[ic]; var part = new byte[vc];
        var cPos = new List<Vector3>(); var cNrm = new List<Vector3>(); var cCol = new List<Color>(); var cIdx = new List<int>(); var cPart = new List<byte>();
        int vo = 0, io = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var m = parts[p].Mesh!;
            var avg = Vector4.Zero;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vo + i] = m.Positions[i];
                nrm[vo + i] = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
                var c = i < m.Colors.Length ? m.Colors[i] : Color.White;
                col[vo + i] = c;
                avg += new Vector4(c.R, c.G, c.B, c.A);
                part[vo + i] = (byte)p;
            }
            for (int i = 0; i < m.Indices.Length; i++) idx[io + i] = m.Indices[i] + vo;
            vo += m.VertexCount; io += m.Indices.Length;
            avg /= Math.Max(1, m.VertexCount);
            var (min, max) = m.Bounds;
            if (m.VertexCount > 0 && min == max && m.Positions.Length > 0) (min, max) = BoundsOf(m.Positions);
            int before = cPos.Count;
            var b = new MeshBuilder();
            b.Box((min + max) * 0.5f, max - min, new Color(avg.X, avg.Y, avg.Z, avg.W));
            var box = b.ToMesh("coarse");
            cPos.AddRange(box.Positions); cNrm.AddRange(box.Normals); cCol.AddRange(box.Colors);
            foreach (int i in box.Indices) cIdx.Add(i + before);
            for (int i = 0; i < box.VertexCount; i++) cPart.Add((byte)p);
        }
        var mesh = new Mesh { Name = $"{parts[0].GameObject.Transform.Root.Name} skin", Positions = pos, Normals = nrm, Colors = col, Indices = idx };
        mesh.MarkChanged();
        var coarse = new Mesh { Name = $"{mesh.Name} coarse", Positions = cPos.ToArray(), Normals = cNrm.ToArray(), Colors = cCol.ToArray(), Indices = cIdx.ToArray() };
        coarse.MarkChanged();
        var meshes = new Mesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) meshes[i] = parts[i].Mesh!;
        return new RigidSkinMesh(mesh, part, coarse, cPart.ToArray(), material, meshes);
    }

    static (Vector3, Vector3) BoundsOf(Vector3[] p)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
