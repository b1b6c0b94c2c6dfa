using System.Numerics;
using Farshot.Engine;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// A far-away stand-in for a small mesh: its vertices snapped into a few cells across its box, one shared, smoothly lit
/// vertex per cell with the cell's mean colour, and the triangles that still span three cells. A 400-vertex rock or
/// tree becomes a dozen or two vertices of the same silhouette.
/// </summary>
public static class MeshSimplifier
{
    public sealed class Result
    {
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Engine.Color> Col = new();
        public readonly List<int> Idx = new();
        public void Clear() { Pos.Clear(); Nrm.Clear(); Col.Clear(); Idx.Clear(); }
    }

    /// <summary>Clusters world-space triangles (<paramref name="idx"/> into <paramref name="pos"/>) on a grid of <paramref name="cells"/> per axis.</summary>
    public static void Cluster(IReadOnlyList<Vector3> pos, IReadOnlyList<Engine.Color> col, IReadOnlyList<int> idx, int cells, Result into)
    {
        into.Clear();
        if (pos.Count == 0) return;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < pos.Count; i++) { min = Vector3.Min(min, pos[i]); max = Vector3.Max(max, pos[i]); }
        var size = Vector3.Max(max - min, new Vector3(1e-4f));
        var cellOf = new int[pos.Count];
        var clusterOf = new Dictionary<int, int>();
        var sum = new List<Vector3>(); var colSum = new List<Vector4>(); var count = new List<int>();
        for (int i = 0; i < pos.Count; i++)
        {
            var q = (pos[i] - min) / size * cells;
            int cx = Math.Clamp((int)q.X, 0, cells - 1), cy = Math.Clamp((int)q.Y, 0, cells - 1), cz = Math.Clamp((int)q.Z, 0, cells - 1);
            int key = (cx * cells + cy) * cells + cz;
            if (!clusterOf.TryGetValue(key, out int c)) { clusterOf[key] = c = sum.Count; sum.Add(Vector3.Zero); colSum.Add(Vector4.Zero); count.Add(0); }
            cellOf[i] = c;
            sum[c] += pos[i];
            var k = i < col.Count ? col[i] : Engine.Color.White;
            colSum[c] += new Vector4(k.R, k.G, k.B, k.A);
            count[c]++;
        }
        for (int c = 0; c < sum.Count; c++)
        {
            into.Pos.Add(sum[c] / count[c]);
            var k = colSum[c] / count[c];
            into.Col.Add(new Engine.Color(k.X, k.Y, k.Z, k.W));
            into.Nrm.Add(Vector3.Zero);
        }
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            int a = cellOf[idx[t]], b = cellOf[idx[t + 1]], c = cellOf[idx[t + 2]];
            if (a == b || b == c || a == c) continue;
            // the same triangle in the same winding, whichever corner it starts from
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(key)) continue;
            into.Idx.Add(a); into.Idx.Add(b); into.Idx.Add(c);
            // fronts wind clockwise (left-handed): this cross product points outwards, weighted by area
            var n = Vector3.Cross(into.Pos[b] - into.Pos[a], into.Pos[c] - into.Pos[a]);
            into.Nrm[a] += n; into.Nrm[b] += n; into.Nrm[c] += n;
        }
        for (int i = 0; i < into.Nrm.Count; i++)
            into.Nrm[i] = into.Nrm[i].LengthSquared() > 1e-12f ? Vector3.Normalize(into.Nrm[i]) : Vector3.UnitY;
    }

    /// <summary>A rigid skin's far stand-in: each part clustered on its own (three cells across), part indices kept.</summary>
    public static (Engine.Mesh Mesh, byte[] Parts) Skin(RigidSkinMesh skin)
    {
        var src = skin.Mesh;
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Engine.Color>(); var idx = new List<int>(); var parts = new List<byte>();
        var pp = new List<Vector3>(); var pc = new List<Engine.Color>(); var pi = new List<int>(); var map = new Dictionary<int, int>();
        var result = new MeshSimplifier.Result();
        for (int part = 0; part < skin.PartCount; part++)
        {
            pp.Clear(); pc.Clear(); pi.Clear(); map.Clear();
            for (int t = 0; t + 2 < src.Indices.Length; t += 3)
            {
                if (skin.PartIndices[src.Indices[t]] != part) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = src.Indices[t + k];
                    if (!map.TryGetValue(v, out int n)) { map[v] = n = pp.Count; pp.Add(src.Positions[v]); pc.Add(v < src.Colors.Length ? src.Colors[v] : Engine.Color.White); }
                    pi.Add(n);
                }
            }
            Cluster(pp, pc, pi, 3, result);
            int vo = pos.Count;
            pos.AddRange(result.Pos); nrm.AddRange(result.Nrm); col.AddRange(result.Col);
            foreach (int i in result.Idx) idx.Add(i + vo);
            for (int i = 0; i < result.Pos.Count; i++) parts.Add((byte)part);
        }
        var mesh = new Engine.Mesh { Name = src.Name + " simple", Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
        mesh.MarkChanged();
        return (mesh, parts.ToArray());
    }
}
