using System.Numerics;
using Farshot.Engine;
using Raylib_cs;
using EMaterial = Farshot.Engine.Material;
using RMesh = Raylib_cs.Mesh;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// The frame's static renderers merged per material, layer and chunk, rebuilt when the static set changes. A renderer
/// wider than a chunk (terrain) is cut along chunk lines, so distant ground culls and only the ground a point light
/// reaches pays for per-pixel light.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    public sealed class Batch
    {
        public RMesh Mesh;
        /// <summary>The same chunk with each small renderer simplified, for far away; the fine mesh again where nothing simplifies.</summary>
        public RMesh Coarse;
        public bool HasCoarse;
        /// <summary>Coarser still, for chunks farther than a few dozen metres: the coarse mesh again where nothing simplifies.</summary>
        public RMesh Far;
        public bool HasFar;
        public EMaterial Material = null!; public Vector3 Center, Min, Max; public float Radius; public int Layer;
    }

    readonly List<Batch> _batches = new();
    int _version = -1;
    public IReadOnlyList<Batch> Batches => _batches;
    public Log? Log { get; set; }
    /// <summary>Chunk size of merged static geometry: smaller culls finer, larger draws fewer calls.</summary>
    public float ChunkSize { get; set; } = 24f;

    /// <summary>
    /// How far a renderer's surfaces move outwards: smaller things more, so a platform laid flush on a column's top
    /// wins the depth test instead of fighting it in stripes (opposite faces are culled, so they never fight).
    /// </summary>
    public static float Push(float size) => Math.Clamp(0.01f / (1f + size * 0.25f), 0.0005f, 0.006f);

    /// <summary>
    /// A point moved <paramref name="push"/> away from the centre along each world axis: every face of a box moves out
    /// by that much, and points at one place move alike, so edges stay closed.
    /// </summary>
    public static Vector3 Pushed(Vector3 p, Vector3 centre, float push)
    {
        var d = p - centre;
        static float S(float v) => v > 1e-4f ? 1f : v < -1e-4f ? -1f : 0f;
        return p + new Vector3(S(d.X), S(d.Y), S(d.Z)) * push;
    }

    internal sealed class Piece
    {
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Engine.Color> Col = new();
        public readonly List<int> Idx = new();
        public readonly Dictionary<int, int> Map = new();
        /// <summary>Null where the renderer was cut into chunks (ground keeps its shape at any distance).</summary>
        public MeshSimplifier.Result? Coarse, Far;
    }

    /// <summary>Renderers up to this size (box diagonal, metres) get a far stand-in; bigger ones (houses, towers) keep their shape.</summary>
    public float MaxSimplifiedSize { get; set; } = 8f;

    /// <summary>Cells across a renderer's box for its far stand-in: about one a metre, at least three.</summary>
    static int CellsFor(float size) => Math.Clamp((int)MathF.Round(size), 3, 6);

    /// <summary>Cells across a renderer's box far away, where it covers a few dozen pixels: two for a rock or a crate, three for a tree.</summary>
    static int FarCellsFor(float size) => size <= 3f ? 2 : 3;

    /// <summary>The merging worked out away from the drawing thread, for one version of the static set.</summary>
    public sealed class Plan
    {
        internal int Version;
        internal float ChunkSize, MaxSimplifiedSize;
        internal Dictionary<(EMaterial, int, int, int), List<Piece>> Groups = null!;
        /// <summary>The batches with their meshes filled but not on the GPU yet, and what could not be merged.</summary>
        internal List<Batch> Ready = null!;
        internal List<string> Errors = null!;
    }

    Plan? _prepared;

    /// <summary>
    /// The CPU half of a rebuild for the snapshot's static set, safe on any thread (it touches no GL): handed to
    /// <see cref="Adopt"/>, the first frame only uploads. Defaults as a new instance has them.
    /// </summary>
    public static Plan Prepare(FrameSnapshot f, float chunkSize = 24f, float maxSimplifiedSize = 8f)
    {
        var plan = new Plan
        {
            Version = f.StaticVersion, ChunkSize = chunkSize, MaxSimplifiedSize = maxSimplifiedSize,
            Groups = Group(f.StaticMeshes, chunkSize, maxSimplifiedSize), Errors = new(),
        };
        plan.Ready = Assemble(plan.Groups, plan.Errors);
        return plan;
    }

    /// <summary>Used by the next update if the static set and the sizes are still the ones it was made for.</summary>
    public void Adopt(Plan plan) => _prepared = plan;

    public void Update(FrameSnapshot f)
    {
        if (f.StaticVersion == _version) return;
        _version = f.StaticVersion;
        var plan = _prepared;
        _prepared = null;
        bool fits = plan != null && plan.Version == f.StaticVersion && plan.ChunkSize == ChunkSize && plan.MaxSimplifiedSize == MaxSimplifiedSize;
        if (plan != null && !fits) foreach (var b in plan.Ready) Free(b);
        var errors = fits ? plan!.Errors : new List<string>();
        var ready = fits ? plan!.Ready : Assemble(Group(f.StaticMeshes, ChunkSize, MaxSimplifiedSize), errors);
        Unload();
        _lightBaked = false; Baked = false; Bakes = 0;
        foreach (var e in errors) Log?.Error(e);
        foreach (var b in ready) Upload(b);
    }

    static Dictionary<(EMaterial, int, int, int), List<Piece>> Group(ReadOnlySpan<MeshDraw> statics, float chunkSize, float maxSimplifiedSize)
    {
        // each renderer is cut and simplified on its own, side by side; the grouping after keeps their order
        var draws = statics.ToArray();
        var cut = new Dictionary<(int, int), Piece>[draws.Length];
        Parallel.For(0, draws.Length, i => cut[i] = Cut(draws[i], chunkSize, maxSimplifiedSize));
        var groups = new Dictionary<(EMaterial, int, int, int), List<Piece>>();
        for (int i = 0; i < draws.Length; i++)
        {
            foreach (var (cell, piece) in cut[i])
            {
                var key = (draws[i].Material, draws[i].Layer, cell.Item1, cell.Item2);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Piece>();
                list.Add(piece);
            }
        }
        return groups;
    }

    static Dictionary<(int, int), Piece> Cut(in MeshDraw d, float chunkSize, float maxSimplifiedSize)
    {
        var m = d.Mesh; var w = d.World;
        Matrix4x4.Invert(w, out var inv); var nm = Matrix4x4.Transpose(inv);
        var wp = new Vector3[m.VertexCount];
        for (int q = 0; q < wp.Length; q++) wp[q] = Vector3.Transform(m.Positions[q], w);
        bool split = d.Max.X - d.Min.X > chunkSize || d.Max.Z - d.Min.Z > chunkSize;
        var p = w.Translation;
        (int, int) whole = ((int)MathF.Floor(p.X / chunkSize), (int)MathF.Floor(p.Z / chunkSize));
        float push = Push(d.Size);
        var pieces = new Dictionary<(int, int), Piece>();
        for (int t = 0; t + 2 < m.Indices.Length; t += 3)
        {
            var cell = whole;
            if (split)
            {
                var c = (wp[m.Indices[t]] + wp[m.Indices[t + 1]] + wp[m.Indices[t + 2]]) / 3f;
                cell = ((int)MathF.Floor(c.X / chunkSize), (int)MathF.Floor(c.Z / chunkSize));
            }
            if (!pieces.TryGetValue(cell, out var piece)) pieces[cell] = piece = new Piece();
            // vertices shared inside one piece stay shared
            for (int k = 0; k < 3; k++)
            {
                int v = m.Indices[t + k];
                if (!piece.Map.TryGetValue(v, out int ni))
                {
                    piece.Map[v] = ni = piece.Pos.Count;
                    piece.Pos.Add(Pushed(wp[v], d.Center, push));
                    piece.Nrm.Add(v < m.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[v], nm)) : Vector3.UnitY);
                    piece.Col.Add(v < m.Colors.Length ? m.Colors[v] : Engine.Color.White);
                }
                piece.Idx.Add(ni);
            }
        }
        foreach (var (cell, piece) in pieces)
        {
            if (!split && piece.Pos.Count > 48 && d.Size <= maxSimplifiedSize)
            {
                piece.Coarse = new MeshSimplifier.Result();
                MeshSimplifier.Cluster(piece.Pos, piece.Col, piece.Idx, CellsFor(d.Size), piece.Coarse);
                piece.Far = new MeshSimplifier.Result();
                MeshSimplifier.Cluster(piece.Pos, piece.Col, piece.Idx, FarCellsFor(d.Size), piece.Far);
                // a stand-in that lost every face would leave a hole: keep the nearer one there
                if (piece.Far.Idx.Count < 12) piece.Far = piece.Coarse;
            }
        }
        return pieces;
    }

    SkyLight _light, _seen;
    bool _lightBaked;
    int _frame, _seenSince;
    /// <summary>Frames a new light must hold before it is baked; until then the shader lights the batches.</summary>
    public const int SteadyFrames = 30;
    /// <summary>True while every batch carries the light given to the last <see cref="Light"/> call.</summary>
    public bool Baked { get; private set; }
    /// <summary>Off: the batches are lit by the shader every frame, as moving meshes are.</summary>
    public bool BakeLight { get; set; } = true;
    /// <summary>How many times the batches' light was worked out since they were made.</summary>
    public int Bakes { get; private set; }

    /// <summary>
    /// Called once a frame with the frame's sky light. The first light after a rebuild is baked into the batches at
    /// once; a later change only once it has held for <see cref="SteadyFrames"/> frames, so a sun that keeps moving
    /// is lit by the shader instead of baked again and again.
    /// </summary>
    public void Light(in SkyLight light)
    {
        _frame++;
        if (light != _seen) { _seen = light; _seenSince = _frame; }
        if (!BakeLight) { Baked = false; return; }
        if (_lightBaked && light == _light) { Baked = true; return; }
        Baked = false;
        if (_lightBaked && _frame - _seenSince < SteadyFrames) return;
        foreach (var b in _batches)
        {
            Bake(b.Mesh, light);
            if (b.HasCoarse) Bake(b.Coarse, light);
            if (b.HasFar) Bake(b.Far, light);
        }
        _light = light; _lightBaked = true; Bakes++;
        Baked = true;
    }

    static unsafe void Bake(RMesh m, in SkyLight light)
    {
        var n = m.NormalsAs<Vector3>();
        var t = m.TangentsAs<Vector4>();
        for (int i = 0; i < t.Length; i++) t[i] = new Vector4(light.At(n[i]), 0f);
        Raylib.UpdateMeshBuffer(m, 4, m.Tangents, t.Length * sizeof(Vector4), 0);
    }

    /// <summary>The batches of the grouped pieces, their meshes filled but not uploaded: safe on any thread.</summary>
    static List<Batch> Assemble(Dictionary<(EMaterial, int, int, int), List<Piece>> groups, List<string> errors)
    {
        var batches = new List<Batch>();
        foreach (var (key, list) in groups)
        {
            int i = 0;
            while (i < list.Count)
            {
                int vc = 0, ic = 0, j = i;
                while (j < list.Count && vc + list[j].Pos.Count <= 65535) { vc += list[j].Pos.Count; ic += list[j].Idx.Count; j++; }
                if (j == i)
                {
                    errors.Add($"a static piece of {list[i].Pos.Count} vertices is over 65,535 and is not drawn (split its mesh)");
                    i++;
                    continue;
                }
                var pos = new Vector3[vc]; var nrm = new Vector3[vc]; var col = new Engine.Color[vc]; var idx = new int[ic];
                int vo = 0, io = 0;
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                for (int k = i; k < j; k++)
                {
                    var pc = list[k];
                    for (int q = 0; q < pc.Pos.Count; q++)
                    {
                        pos[vo + q] = pc.Pos[q]; nrm[vo + q] = pc.Nrm[q]; col[vo + q] = pc.Col[q];
                        min = Vector3.Min(min, pc.Pos[q]); max = Vector3.Max(max, pc.Pos[q]);
                    }
                    for (int q = 0; q < pc.Idx.Count; q++) idx[io + q] = pc.Idx[q] + vo;
                    vo += pc.Pos.Count; io += pc.Idx.Count;
                }
                var batch = new Batch
                {
                    Mesh = MeshCache.Fill(pos, nrm, col, idx, vc, ic, null, lightSlot: true),
                    Material = key.Item1, Layer = key.Item2,
                    Center = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f, Min = min, Max = max,
                };
                batch.HasCoarse = BuildCoarse(list, i, j, static p => p.Coarse, out batch.Coarse);
                batch.HasFar = BuildCoarse(list, i, j, static p => p.Far, out batch.Far);
                batches.Add(batch);
                i = j;
            }
        }
        return batches;
    }

    /// <summary>Puts an assembled batch on the GPU; the levels it lacks stand in as the nearer ones, once those are uploaded.</summary>
    void Upload(Batch b)
    {
        Raylib.UploadMesh(ref b.Mesh, false);
        if (b.HasCoarse) Raylib.UploadMesh(ref b.Coarse, false); else b.Coarse = b.Mesh;
        if (b.HasFar) Raylib.UploadMesh(ref b.Far, false); else b.Far = b.Coarse;
        _batches.Add(b);
    }

    /// <summary>Lets go of an assembled batch that was never uploaded.</summary>
    static void Free(Batch b)
    {
        Raylib.UnloadMesh(b.Mesh);
        if (b.HasCoarse) Raylib.UnloadMesh(b.Coarse);
        if (b.HasFar) Raylib.UnloadMesh(b.Far);
    }

    /// <summary>The far mesh of pieces [i, j): simplified where a piece has a stand-in, as it is elsewhere.</summary>
    static bool BuildCoarse(List<Piece> list, int i, int j, Func<Piece, MeshSimplifier.Result?> standIn, out RMesh mesh)
    {
        mesh = default;
        bool any = false;
        int vc = 0, ic = 0;
        for (int k = i; k < j; k++)
        {
            var pc = list[k];
            var r = standIn(pc);
            any |= r != null;
            vc += r?.Pos.Count ?? pc.Pos.Count; ic += r?.Idx.Count ?? pc.Idx.Count;
        }
        if (!any || ic < 3) return false;
        var pos = new Vector3[vc]; var nrm = new Vector3[vc]; var col = new Engine.Color[vc]; var idx = new int[ic];
        int vo = 0, io = 0;
        for (int k = i; k < j; k++)
        {
            var pc = list[k];
            var (p, n, c, x) = standIn(pc) is { } r ? (r.Pos, r.Nrm, r.Col, r.Idx) : (pc.Pos, pc.Nrm, pc.Col, pc.Idx);
            for (int q = 0; q < p.Count; q++) { pos[vo + q] = p[q]; nrm[vo + q] = n[q]; col[vo + q] = c[q]; }
            for (int q = 0; q < x.Count; q++) idx[io + q] = x[q] + vo;
            vo += p.Count; io += x.Count;
        }
        mesh = MeshCache.Fill(pos, nrm, col, idx, vc, ic, null, lightSlot: true);
        return true;
    }

    void Unload()
    {
        foreach (var b in _batches)
        {
            Raylib.UnloadMesh(b.Mesh);
            if (b.HasCoarse) Raylib.UnloadMesh(b.Coarse);
            if (b.HasFar) Raylib.UnloadMesh(b.Far);
        }
        _batches.Clear();
    }

    public void Dispose() => Unload();
}
