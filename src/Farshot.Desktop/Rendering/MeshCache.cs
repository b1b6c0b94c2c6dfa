using System.Numerics;
using Farshot.Engine;
using Raylib_cs;
using EMesh = Farshot.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// The engine's meshes on the GPU, uploaded on first use and again when their version changes, z mirrored into
/// raylib's space. Meshes no draw used for a while are let go, so scene loads do not pile them up.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    sealed class GpuMesh { public RMesh Mesh; public int Version; public bool Valid; public int LastUsed; }

    readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _stale = new();
    int _frame;
    public Log? Log { get; set; }
    public int Count => _meshes.Count;
    /// <summary>Frames a mesh stays uploaded without being drawn.</summary>
    public int KeepFrames { get; set; } = 600;

    /// <summary>The raylib mesh of an engine mesh, or false when it cannot be drawn (empty, or too big).</summary>
    public bool TryGet(EMesh m, out RMesh mesh, byte[]? partIndices = null)
    {
        if (!_meshes.TryGetValue(m, out var g) || g.Version != m.Version)
        {
            if (g != null && g.Valid) Raylib.UnloadMesh(g.Mesh);
            g ??= new GpuMesh();
            _meshes[m] = g;
            g.Version = m.Version;
            g.Valid = false;
            if (m.VertexCount > 65535) Log?.Error($"mesh {m.Name} has {m.VertexCount} vertices; meshes over 65,535 are not drawn (split it)");
            if (m.VertexCount > 0 && m.VertexCount <= 65535 && m.Indices.Length >= 3)
            {
                g.Mesh = Build(m.Positions, m.Normals, m.Colors, m.Indices, m.VertexCount, m.Indices.Length, partIndices);
                g.Valid = true;
            }
        }
        g.LastUsed = _frame;
        mesh = g.Mesh;
        return g.Valid;
    }

    /// <summary>Called once a frame: lets go of meshes unused for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (m, g) in _meshes) if (_frame - g.LastUsed > KeepFrames) _stale.Add(m);
        foreach (var m in _stale)
        {
            if (_meshes.Remove(m, out var g) && g.Valid) Raylib.UnloadMesh(g.Mesh);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Makes a raylib mesh from engine arrays, z mirrored and triangles kept facing outwards. Part indices go in the
    /// first texture coordinate.
    /// </summary>
    internal static RMesh Build(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Engine.Color> col, ReadOnlySpan<int> idx, int vc, int ic,
        byte[]? parts)
    {
        var rm = Fill(pos, nrm, col, idx, vc, ic, parts);
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>The CPU half of <see cref="Build"/>, safe on any thread: the mesh's arrays filled, nothing on the GPU yet.</summary>
    internal static RMesh Fill(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Engine.Color> col, ReadOnlySpan<int> idx, int vc, int ic,
        byte[]? parts, bool lightSlot = false)
    {
        var rm = new RMesh(vc, ic / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices();
        if (parts != null) rm.AllocTexCoords();
        // the sun's and the sky's light on each vertex, worked out once (see StaticLight)
        if (lightSlot) rm.AllocTangents();
        var v = rm.VerticesAs<Vector3>(); var n = rm.NormalsAs<Vector3>(); var c = rm.ColorsAs<RColor>(); var ix = rm.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            var nn = i < nrm.Length ? nrm[i] : Vector3.UnitY;
            v[i] = Convert.ToRay(pos[i]);
            n[i] = Convert.ToRay(nn);
            c[i] = i < col.Length ? Convert.ToRay(col[i]) : RColor.White;
        }
        if (parts != null)
        {
            var t = rm.TexCoordsAs<Vector2>();
            for (int i = 0; i < vc; i++) t[i] = new Vector2(i < parts.Length ? parts[i] : 0, 0);
        }
        // clockwise fronts become counter-clockwise ones once z is mirrored: flip each triangle
        for (int i = 0; i + 2 < ic; i += 3) { ix[i] = (ushort)idx[i]; ix[i + 1] = (ushort)idx[i + 2]; ix[i + 2] = (ushort)idx[i + 1]; }
        return rm;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) if (g.Valid) Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
    }
}
