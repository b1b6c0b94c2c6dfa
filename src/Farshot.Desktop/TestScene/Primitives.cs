/*
 * Builds box, terrain and sphere meshes in memory. Box goes through the private Builder, whose
 * Quad picks the triangle order from the face normal, while Terrain and Sphere fill their own
 * arrays because their triangles share vertices. On any of these paths the cross product of a
 * triangle's first two edges comes out on the outward side, and MarkChanged is called once the
 * arrays are set. Nothing is kept between calls, so a caller that wants many objects on one mesh
 * has to hold on to the result.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Desktop.TestScene;

/// <summary>The few meshes the test scene needs; fronts wind clockwise seen from outside, as the engine expects.</summary>
static class Primitives
{
    sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<Engine.Color> C = new();
        public readonly List<int> I = new();

        /// <summary>
        /// The corners must run around the edge, in either direction, because both index orders cut
        /// the quad along a to c. The sign of the cross product against n tells which direction was
        /// given, and the else branch swaps two indices of both triangles to turn them over.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Engine.Color col)
        {
            // Taken before the corners are added, so the indices below start at this quad's own
            // first vertex.
            int o = P.Count;
            P.AddRange([a, b, c, d]); N.AddRange([n, n, n, n]); C.AddRange([col, col, col, col]);
            bool cw = Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0;
            if (cw) I.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
            else I.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
        }

        public Engine.Mesh Done(string name)
        {
            var m = new Engine.Mesh { Name = name, Positions = P.ToArray(), Normals = N.ToArray(), Colors = C.ToArray(), Indices = I.ToArray() };
            m.MarkChanged();
            return m;
        }
    }

    /// <summary>
    /// Six quads of four vertices make 24 vertices and 36 indices: corners are not shared between
    /// faces, so the normals stay flat.
    /// </summary>
    public static Engine.Mesh Box(Vector3 size, Engine.Color? color = null)
    {
        var b = new Builder();
        var h = size * 0.5f;
        var col = color ?? Engine.Color.White;
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        foreach (var n in axes)
            foreach (float sgn in new[] { 1f, -1f })
            {
                var nn = n * sgn;
                // The helper axis must not be parallel to the normal, or the cross product below
                // would be zero; Y serves except for the Y faces, which take X.
                var u = n == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(nn, u);
                // For size (1.5, 1, 1.2) and the +X face: c = (0.75, 0, 0), du = (0, 0.5, 0), dv =
                // (0, 0, 0.6), so the corners are (0.75, ±0.5, ±0.6).
                var c = nn * h;
                var du = u * h; var dv = v * h;
                b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, nn, col);
            }
        return b.Done("box");
    }

    /// <summary>A square of terrain centred on the origin, heights from noise, coloured by height.</summary>
    public static Engine.Mesh Terrain(int cells, float size, float height, Func<float, float, float> heightAt)
    {
        // A row of cells has one more vertex than cells, so 64 cells give 65 × 65 = 4225 vertices,
        // stored row by row at z * n + x. The count must be at least 1, as the step divides by it.
        int n = cells + 1;
        var pos = new Vector3[n * n]; var nrm = new Vector3[n * n]; var col = new Engine.Color[n * n];
        float step = size / cells;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = -size / 2 + x * step, wz = -size / 2 + z * step;
                float y = heightAt(wx, wz) * height;
                pos[z * n + x] = new Vector3(wx, y, wz);
                float t = Math.Clamp(y / height, 0f, 1f);
                col[z * n + x] = Engine.Color.Lerp(new Engine.Color(0.28f, 0.45f, 0.2f), new Engine.Color(0.55f, 0.5f, 0.35f), t);
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // The normal comes from the height difference between neighbours on both sides;
                // the clamped indices keep the reads inside the grid at its rim. It needs all
                // heights in place, hence the second pass.
                float hl = pos[z * n + Math.Max(x - 1, 0)].Y, hr = pos[z * n + Math.Min(x + 1, n - 1)].Y;
                float hd = pos[Math.Max(z - 1, 0) * n + x].Y, hu = pos[Math.Min(z + 1, n - 1) * n + x].Y;
                nrm[z * n + x] = Vector3.Normalize(new Vector3(hl - hr, 2 * step, hd - hu));
            }
        var idx = new List<int>(cells * cells * 6);
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // seen from above (+y) these wind clockwise
                idx.AddRange([a, c, d, a, d, b]);
            }
        var m = new Engine.Mesh { Name = "terrain", Positions = pos, Normals = nrm, Colors = col, Indices = idx.ToArray() };
        m.MarkChanged();
        return m;
    }

    public static Engine.Mesh Sphere(float radius, int rings = 10, int segments = 16, Engine.Color? color = null)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                // The last column repeats the first one's place, so with 10 rings and 16 segments
                // there are 11 × 17 = 187 vertices and the index arithmetic below never wraps
                // round.
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                pos.Add(n * radius); nrm.Add(n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                foreach (var (i0, i1, i2) in new[] { (a, c, b), (b, c, d) })
                {
                    var nn = nrm[i0] + nrm[i1] + nrm[i2];
                    // The summed normals point outwards. At th = 0 near the equator, a to c runs
                    // down and a to b towards +z, so their cross product points inwards and the
                    // triangle is swapped. Triangles with no area at the poles pass as they are.
                    if (Vector3.Dot(Vector3.Cross(pos[i1] - pos[i0], pos[i2] - pos[i0]), nn) >= 0) idx.AddRange([i0, i1, i2]);
                    else idx.AddRange([i0, i2, i1]);
                }
            }
        var col = color ?? Engine.Color.White;
        var cols = new Engine.Color[pos.Count]; Array.Fill(cols, col);
        var m = new Engine.Mesh { Name = "sphere", Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = cols, Indices = idx.ToArray() };
        m.MarkChanged();
        return m;
    }
}
