using System.Numerics;
using Farshot.Engine;
using Raylib_cs;
using EMesh = Farshot.Engine.Mesh;
using EMaterial = Farshot.Engine.Material;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RColor = Raylib_cs.Color;
using Camera = Farshot.Engine.Camera;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// Draws the world's cameras: static renderers merged per material into culled chunks at scene load, moving ones
/// one by one, transparent things and particles last and back to front, and depth-only cameras (the weapon) over the rest.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    sealed class GpuMesh { public RMesh Mesh; public int Version; public bool Valid; }
    sealed class Batch { public RMesh Mesh; public EMaterial Material = null!; public Vector3 Center, Min, Max; public float Radius; public int Layer; }

    readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<MeshRenderer, int> _merged = new(ReferenceEqualityComparer.Instance);
    readonly List<Batch> _batches = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<ParticleSystem> _particles = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<TrailRenderer> _trails = new();
    readonly List<TextMesh> _labels = new();
    readonly List<(float Dist, int Kind, object Item)> _transparent = new();
    /// <summary>One lit program, its uniform locations and the material values it was last given.</summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewPos, SunDir, SunColor, Ambient, Sky, Ground, FogColor, FogDensity, Emissive, Unlit, PointCount, PointPos, PointColor, PointRange;
        public Vector3 LastEmissive; public int LastUnlit;

        readonly DrawList _draw;

        public LitProgram(string vs, string fs, DrawList draw)
        {
            _draw = draw;
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            int L(string n) => Raylib.GetShaderLocation(Shader, n);
            ViewPos = L("viewPos"); SunDir = L("sunDir"); SunColor = L("sunColor"); Ambient = L("ambient");
            Sky = L("skyColor"); Ground = L("groundColor"); FogColor = L("fogColor"); FogDensity = L("fogDensity");
            Emissive = L("emissive"); Unlit = L("unlit"); PointCount = L("pointCount");
            PointPos = L("pointPos"); PointColor = L("pointColor"); PointRange = L("pointRange");
        }

        public void Set(int loc, Vector3 v) { if (loc >= 0) _draw.Uniform(Shader, loc, new Vector4(v, 0), ShaderUniformDataType.Vec3); }
        public void Set(int loc, float v) { if (loc >= 0) _draw.Uniform(Shader, loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Float); }
        public void Set(int loc, int v) { if (loc >= 0) _draw.Uniform(Shader, loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Int); }
    }

    readonly LitProgram _vertexLit, _pixelLit;
    RMaterial _material;
    readonly Raylib_cs.Texture2D _white, _soft;
    readonly Fonts _fonts;
    int _pointCount;
    bool _pointsHere;
    readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    readonly Comparison<(float Dist, int Kind, object Item)> _backToFront = static (a, b) => b.Dist.CompareTo(a.Dist);

    /// <summary>The first camera of the last frame, as raylib saw it.</summary>
    public Camera3D LastCamera { get; private set; }
    public int DrawCalls { get; private set; }
    public int StaticBatchCount => _batches.Count;
    public int CulledCount { get; private set; }
    /// <summary>Chunk size of merged static geometry: smaller culls finer, larger draws fewer calls.</summary>
    public float ChunkSize { get; set; } = 48f;

    readonly DrawList _draw;

    public SceneRenderer(Fonts fonts, DrawList draw)
    {
        _fonts = fonts;
        _draw = draw;
        _vertexLit = new LitProgram(LitShader.VertexLit, LitShader.PassThrough, draw);
        _pixelLit = new LitProgram(LitShader.Vertex, LitShader.Fragment, draw);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _vertexLit.Shader;
        draw.Material = _material;
        var img = Raylib.GenImageColor(4, 4, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var soft = Raylib.GenImageGradientRadial(32, 32, 0.3f, RColor.White, new RColor(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    // ---- meshes ----

    Log? _log;

    GpuMesh? Upload(EMesh m)
    {
        if (_meshes.TryGetValue(m, out var g) && g.Version == m.Version) return g.Valid ? g : null;
        if (g != null && g.Valid) Raylib.UnloadMesh(g.Mesh);
        g ??= new GpuMesh();
        _meshes[m] = g;
        g.Version = m.Version;
        g.Valid = false;
        if (m.VertexCount > 65535) _log?.Error($"mesh {m.Name} has {m.VertexCount} vertices; meshes over 65,535 are not drawn (split it)");
        if (m.VertexCount == 0 || m.VertexCount > 65535 || m.Indices.Length < 3) return null;
        g.Mesh = Build(m.Positions, m.Normals, m.Colors, m.Indices, Matrix4x4.Identity, m.VertexCount, m.Indices.Length, null);
        g.Valid = true;
        return g;
    }

    /// <summary>Makes a raylib mesh from engine arrays, z mirrored and triangles kept facing outwards.</summary>
    static RMesh Build(Vector3[] pos, Vector3[] nrm, Engine.Color[] col, int[] idx, Matrix4x4 world, int vc, int ic, Engine.Color? tint)
    {
        var rm = new RMesh(vc, ic / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices();
        var v = rm.VerticesAs<Vector3>(); var n = rm.NormalsAs<Vector3>(); var c = rm.ColorsAs<RColor>(); var ix = rm.IndicesAs<ushort>();
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        for (int i = 0; i < vc; i++)
        {
            v[i] = Convert.ToRay(Vector3.Transform(pos[i], world));
            var nn = i < nrm.Length ? Vector3.Normalize(Vector3.TransformNormal(nrm[i], normalM)) : Vector3.UnitY;
            n[i] = Convert.ToRay(nn);
            c[i] = i < col.Length ? Convert.ToRay(col[i]) : RColor.White;
        }
        // clockwise fronts become counter-clockwise ones once z is mirrored: flip each triangle
        for (int i = 0; i + 2 < ic; i += 3) { ix[i] = (ushort)idx[i]; ix[i + 1] = (ushort)idx[i + 2]; ix[i + 2] = (ushort)idx[i + 1]; }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // ---- static merge ----

    bool StaticSetChanged()
    {
        int n = 0;
        foreach (var r in _renderers)
        {
            if (!r.Static || r.Mesh == null || r.Material == null) continue;
            n++;
            if (!_merged.ContainsKey(r)) return true;
        }
        return n != _merged.Count;
    }

    /// <summary>World-space triangles of one static renderer, or of the part of it inside one chunk.</summary>
    sealed class Piece
    {
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Engine.Color> Col = new();
        public readonly List<int> Idx = new();
        public readonly Dictionary<int, int> Map = new();
    }

    void RebuildStatic()
    {
        foreach (var b in _batches) Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
        _merged.Clear();
        // group by material, layer and chunk; a renderer wider than a chunk (terrain) is cut along chunk lines by
        // triangle, so distant ground culls and only the ground a point light reaches pays for per-pixel lighting
        var groups = new Dictionary<(EMaterial, int, int, int), List<Piece>>();
        foreach (var r in _renderers)
        {
            if (!r.Static || r.Mesh == null || r.Material == null) continue;
            _merged[r] = 0;
            var m = r.Mesh; var w = r.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(w, out var inv); var nm = Matrix4x4.Transpose(inv);
            var wp = new Vector3[m.VertexCount];
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int q = 0; q < wp.Length; q++) { wp[q] = Vector3.Transform(m.Positions[q], w); min = Vector3.Min(min, wp[q]); max = Vector3.Max(max, wp[q]); }
            bool split = max.X - min.X > ChunkSize || max.Z - min.Z > ChunkSize;
            var p = r.Transform.Position;
            (int, int) whole = ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
            var pieces = new Dictionary<(int, int), Piece>();
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                var cell = whole;
                if (split)
                {
                    var c = (wp[m.Indices[t]] + wp[m.Indices[t + 1]] + wp[m.Indices[t + 2]]) / 3f;
                    cell = ((int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Z / ChunkSize));
                }
                if (!pieces.TryGetValue(cell, out var piece)) pieces[cell] = piece = new Piece();
                // vertices shared inside one piece stay shared
                for (int k = 0; k < 3; k++)
                {
                    int v = m.Indices[t + k];
                    if (!piece.Map.TryGetValue(v, out int ni))
                    {
                        piece.Map[v] = ni = piece.Pos.Count;
                        piece.Pos.Add(wp[v]);
                        piece.Nrm.Add(v < m.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[v], nm)) : Vector3.UnitY);
                        piece.Col.Add(v < m.Colors.Length ? m.Colors[v] : Engine.Color.White);
                    }
                    piece.Idx.Add(ni);
                }
            }
            foreach (var (cell, piece) in pieces)
            {
                var key = (r.Material, r.GameObject.Layer, cell.Item1, cell.Item2);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Piece>();
                list.Add(piece);
            }
        }
        foreach (var (key, list) in groups)
        {
            int i = 0;
            while (i < list.Count)
            {
                int vc = 0, ic = 0, j = i;
                while (j < list.Count && vc + list[j].Pos.Count <= 65535) { vc += list[j].Pos.Count; ic += list[j].Idx.Count; j++; }
                if (j == i)
                {
                    _log?.Error($"a static piece of {list[i].Pos.Count} vertices is over 65,535 and is not drawn (split its mesh)");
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
                _batches.Add(new Batch
                {
                    Mesh = Build(pos, nrm, col, idx, Matrix4x4.Identity, vc, ic, null),
                    Material = key.Item1, Layer = key.Item2,
                    Center = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f, Min = min, Max = max,
                });
                i = j;
            }
        }
    }

    // ---- frame ----

    /// <summary>Draws every enabled camera of the world, lowest depth first.</summary>
    public void Draw(World world, int width, int height)
    {
        _log = world.Log;
        DrawCalls = 0; CulledCount = 0;
        world.CollectComponents(_renderers);
        world.CollectComponents(_cameras);
        world.CollectComponents(_lights);
        world.CollectComponents(_particles);
        world.CollectComponents(_lines);
        world.CollectComponents(_trails);
        world.CollectComponents(_labels);
        if (StaticSetChanged()) RebuildStatic();
        // stable sort by depth
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i]; int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        var rs = world.RenderSettings;
        if (_cameras.Count == 0) _draw.Clear(Convert.ToRay(rs.SkyHorizon));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i], width, height, i == 0);
        foreach (var cam in _cameras) if (cam.ClearFlags != CameraClearFlags.DepthOnly) { DrawLabels(cam, width, height); break; }
    }

    void DrawCamera(World world, Camera cam, int width, int height, bool first)
    {
        var rs = world.RenderSettings;
        var ct = cam.Transform;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky: DrawSky(rs, cam, width, height); _draw.ClearDepth(); break;
            case CameraClearFlags.SolidColor: _draw.Clear(Convert.ToRay(cam.BackgroundColor)); break;
            case CameraClearFlags.DepthOnly: if (first) _draw.Clear(Convert.ToRay(rs.SkyHorizon)); else _draw.ClearDepth(); break;
        }
        var camPos = ct.Position;
        var fwd = ct.Forward; var up = ct.Up;
        var rc = new Camera3D(Convert.ToRay(camPos), Convert.ToRay(camPos + fwd), Convert.ToRay(up), cam.FieldOfView, CameraProjection.Perspective);
        Matrix4x4.Invert(ct.LocalToWorldMatrix, out var view);
        float tanV = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f), tanH = tanV * width / MathF.Max(1, height);
        var frustum = new Frustum(view, tanH, tanV, cam.NearClipPlane, cam.FarClipPlane);

        if (first) LastCamera = rc;
        _draw.Begin3D(rc, cam.NearClipPlane, cam.FarClipPlane);
        SetFrameUniforms(rs, camPos, cam.CullingMask);
        int mask = cam.CullingMask;
        foreach (var b in _batches)
        {
            if ((mask & (1 << b.Layer)) == 0) continue;
            if (!frustum.Sphere(b.Center, b.Radius)) { CulledCount++; continue; }
            if (b.Material.Transparent) { _transparent.Add((Vector3.Distance(b.Center, camPos), 0, b)); continue; }
            LightsFor(b.Min, b.Max);
            DrawMesh(b.Mesh, b.Material, Matrix4x4.Identity);
        }
        foreach (var r in _renderers)
        {
            if (r.Static || r.Mesh == null || r.Material == null) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var w = r.Transform.LocalToWorldMatrix;
            var (bmin, bmax) = r.Mesh.Bounds;
            var center = Vector3.Transform((bmin + bmax) * 0.5f, w);
            var s = r.Transform.LossyScale;
            float radius = (bmax - bmin).Length() * 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (!frustum.Sphere(center, radius)) { CulledCount++; continue; }
            if (r.Material.Transparent) { _transparent.Add((Vector3.Distance(center, camPos), 1, r)); continue; }
            var g = Upload(r.Mesh);
            LightsFor(center, radius);
            if (g != null) DrawMesh(g.Mesh, r.Material, Convert.Mirror * w * Convert.Mirror);
        }
        foreach (var p in _particles)
            if ((mask & (1 << p.GameObject.Layer)) != 0 && p.ParticleCount > 0) _transparent.Add((Vector3.Distance(p.Transform.Position, camPos), 2, p));

        DrawLines(mask, camPos);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront);
            _draw.Flush();
            _draw.DepthMask(false);
            foreach (var (_, kind, item) in _transparent)
            {
                if (kind == 0) { var b = (Batch)item; LightsFor(b.Min, b.Max); DrawMesh(b.Mesh, b.Material, Matrix4x4.Identity); }
                else if (kind == 1)
                {
                    var r = (MeshRenderer)item;
                    var g = Upload(r.Mesh!);
                    LightsFor(r.Transform.Position, 1e6f);
                    if (g != null) DrawMesh(g.Mesh, r.Material!, Convert.Mirror * r.Transform.LocalToWorldMatrix * Convert.Mirror);
                }
                else DrawParticles((ParticleSystem)item, rc);
            }
            _draw.Flush();
            _draw.DepthMask(true);
            _transparent.Clear();
        }
        _draw.End3D();
    }

    void DrawSky(RenderSettings rs, Camera cam, int width, int height)
    {
        // the horizon sits where the camera's pitch puts it
        var f = cam.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        float tanV = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        float horizon = height * 0.5f + MathF.Tan(pitch) / tanV * height * 0.5f;
        int hy = (int)Math.Clamp(horizon, -height, 2 * height);
        // below the horizon the terrain normally covers the view: a plain clear costs no fill there
        _draw.Clear(Convert.ToRay(rs.FogColor));
        if (hy > 0) _draw.GradientV(0, 0, width, Math.Min(hy, height), Convert.ToRay(rs.SkyTop), Convert.ToRay(rs.SkyHorizon));
        _draw.Flush();
    }

    void SetFrameUniforms(RenderSettings rs, Vector3 camPos, int mask)
    {
        Light? sun = null;
        int pc = 0;
        foreach (var l in _lights)
        {
            if (l.Type == LightType.Directional) { sun ??= l; continue; }
            if (pc >= LitShader.MaxPointLights) continue;
            _pointPos[pc] = Convert.ToRay(l.Transform.Position);
            _pointColor[pc] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _pointRange[pc] = MathF.Max(l.Range, 0.01f);
            pc++;
        }
        _pointCount = pc;
        var sunDir = sun != null ? Convert.ToRay(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
        var sunCol = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : new Vector3(0.6f);
        foreach (var p in (ReadOnlySpan<LitProgram>)[_vertexLit, _pixelLit])
        {
            p.Set(p.ViewPos, Convert.ToRay(camPos));
            p.Set(p.SunDir, sunDir);
            p.Set(p.SunColor, sunCol);
            p.Set(p.Ambient, Rgb(rs.Ambient));
            p.Set(p.Sky, Rgb(rs.SkyTop));
            p.Set(p.Ground, Rgb(rs.Ground));
            p.Set(p.FogColor, Rgb(rs.FogColor));
            p.Set(p.FogDensity, rs.Fog ? rs.FogDensity : 0f);
            p.LastEmissive = new Vector3(-1); p.LastUnlit = -1;
            if (p.PointCount < 0) continue;
            p.Set(p.PointCount, pc);
            _draw.UniformArray(p.Shader, p.PointPos, _pointPos, ShaderUniformDataType.Vec3);
            _draw.UniformArray(p.Shader, p.PointColor, _pointColor, ShaderUniformDataType.Vec3);
            _draw.UniformArray(p.Shader, p.PointRange, _pointRange, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Point lights reach only what their range touches: the rest takes the cheaper per-vertex program.</summary>
    void LightsFor(Vector3 center, float radius)
    {
        _pointsHere = false;
        var c = Convert.ToRay(center);
        for (int i = 0; i < _pointCount; i++)
        {
            float reach = _pointRange[i] + radius;
            if (Vector3.DistanceSquared(_pointPos[i], c) <= reach * reach) { _pointsHere = true; break; }
        }
    }

    /// <summary>The same for a chunk's box, which hugs its ground far closer than a sphere does.</summary>
    void LightsFor(Vector3 min, Vector3 max)
    {
        _pointsHere = false;
        var rmin = Convert.ToRay(new Vector3(min.X, min.Y, max.Z)); var rmax = Convert.ToRay(new Vector3(max.X, max.Y, min.Z));
        for (int i = 0; i < _pointCount; i++)
        {
            float r = _pointRange[i];
            if (Vector3.DistanceSquared(Vector3.Clamp(_pointPos[i], rmin, rmax), _pointPos[i]) <= r * r) { _pointsHere = true; break; }
        }
    }

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    void DrawMesh(RMesh mesh, EMaterial m, Matrix4x4 world)
    {
        // unlit things ignore every light: the per-vertex program draws them as well
        var p = _pointsHere && !m.Unlit ? _pixelLit : _vertexLit;
        var em = Rgb(m.Emissive);
        if (em != p.LastEmissive) { p.Set(p.Emissive, em); p.LastEmissive = em; }
        int unlit = m.Unlit ? 1 : 0;
        if (unlit != p.LastUnlit) { p.Set(p.Unlit, unlit); p.LastUnlit = unlit; }
        _draw.Mesh(mesh, p.Shader, Convert.ToRay(m.Color), Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    void DrawParticles(ParticleSystem ps, Camera3D rc)
    {
        if (ps.Additive) _draw.Blend(BlendMode.Additive);
        // camera-facing quads straight into the batch: one set of axes for all
        var fwd = Vector3.Normalize(rc.Target - rc.Position);
        var right = Vector3.Normalize(Vector3.Cross(fwd, rc.Up));
        var up = Vector3.Cross(right, fwd);
        var origin = ps.WorldSpace ? Vector3.Zero : ps.Transform.Position;
        var rot = ps.Transform.Rotation;
        _draw.BeginVertices(DrawMode.Quads, _soft.Id);
        foreach (ref readonly var p in ps.Particles)
        {
            var pos = Convert.ToRay(ps.WorldSpace ? p.Position : origin + Vector3.Transform(p.Position, rot));
            var col = Convert.ToRay(ps.ColorAt(p.Age / p.Lifetime));
            var r = right * (p.Size * 0.5f); var u = up * (p.Size * 0.5f);
            _draw.Vertex(col, 0, 0, pos - r + u);
            _draw.Vertex(col, 0, 1, pos - r - u);
            _draw.Vertex(col, 1, 1, pos + r - u);
            _draw.Vertex(col, 1, 0, pos + r + u);
        }
        _draw.EndVertices();
        // billboards show both faces; the culling state applies when the batch is drawn, so draw it now
        _draw.Culling(false);
        _draw.Flush();
        _draw.Culling(true);
        if (ps.Additive) _draw.EndBlend();
    }

    void DrawLines(int mask, Vector3 camPos)
    {
        // strips are two-sided; meshes after them must be culled again, or every back face gets set up and shaded
        _draw.Culling(false);
        foreach (var l in _lines)
        {
            if ((mask & (1 << l.GameObject.Layer)) == 0) continue;
            for (int i = 0; i + 1 < l.PositionCount; i++)
            {
                float t0 = i / (float)Math.Max(1, l.PositionCount - 1), t1 = (i + 1) / (float)Math.Max(1, l.PositionCount - 1);
                Strip(l.GetWorldPosition(i), l.GetWorldPosition(i + 1), Mathf.Lerp(l.StartWidth, l.EndWidth, t0), Mathf.Lerp(l.StartWidth, l.EndWidth, t1),
                    Engine.Color.Lerp(l.StartColor, l.EndColor, t0), Engine.Color.Lerp(l.StartColor, l.EndColor, t1), camPos);
            }
        }
        foreach (var tr in _trails)
        {
            if ((mask & (1 << tr.GameObject.Layer)) == 0 || tr.PointCount < 2) continue;
            for (int i = 0; i + 1 < tr.PointCount; i++)
            {
                float a0 = Mathf.Clamp01(tr.GetPointAge(i) / tr.TrailTime), a1 = Mathf.Clamp01(tr.GetPointAge(i + 1) / tr.TrailTime);
                Strip(tr.GetPoint(i), tr.GetPoint(i + 1), Mathf.Lerp(tr.StartWidth, tr.EndWidth, a0), Mathf.Lerp(tr.StartWidth, tr.EndWidth, a1),
                    Engine.Color.Lerp(tr.StartColor, tr.EndColor, a0), Engine.Color.Lerp(tr.StartColor, tr.EndColor, a1), camPos);
            }
        }
        _draw.Flush();
        _draw.Culling(true);
    }

    void Strip(Vector3 a, Vector3 b, float wa, float wb, Engine.Color ca, Engine.Color cb, Vector3 camPos)
    {
        var dir = b - a;
        var side = Vector3.Cross(dir, camPos - a);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var a0 = Convert.ToRay(a - side * wa * 0.5f); var a1 = Convert.ToRay(a + side * wa * 0.5f);
        var b0 = Convert.ToRay(b - side * wb * 0.5f); var b1 = Convert.ToRay(b + side * wb * 0.5f);
        var rca = Convert.ToRay(ca); var rcb = Convert.ToRay(cb);
        _draw.BeginVertices(DrawMode.Triangles, 0);
        _draw.Vertex(rca, 0, 0, a0); _draw.Vertex(rca, 0, 0, a1); _draw.Vertex(rcb, 0, 0, b1);
        _draw.Vertex(rca, 0, 0, a0); _draw.Vertex(rcb, 0, 0, b1); _draw.Vertex(rcb, 0, 0, b0);
        _draw.EndVertices();
    }

    void DrawLabels(Camera cam, int width, int height)
    {
        float f = height * 0.5f / MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        foreach (var t in _labels)
        {
            if (t.Text.Length == 0 || (cam.CullingMask & (1 << t.GameObject.Layer)) == 0) continue;
            var p = t.Transform.Position;
            if (!cam.WorldToScreenPoint(p, width, height, out var s)) continue;
            float depth = cam.Transform.InverseTransformPoint(p).Z;
            float size = t.CharacterSize * f / depth;
            if (size < 4f || size > height) continue;
            float w = _fonts.Measure(t.Text, size);
            _fonts.Draw(t.Text, new Vector2(s.X - w * 0.5f, s.Y - size * 0.5f), size, Convert.ToRay(t.Color));
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches) Raylib.UnloadMesh(b.Mesh);
        foreach (var g in _meshes.Values) if (g.Valid) Raylib.UnloadMesh(g.Mesh);
        _batches.Clear(); _meshes.Clear();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_soft);
        Raylib.UnloadShader(_vertexLit.Shader);
        Raylib.UnloadShader(_pixelLit.Shader);
    }

    /// <summary>Sphere-against-frustum test in the engine's space, from the camera's inverse pose.</summary>
    readonly struct Frustum(Matrix4x4 view, float tanH, float tanV, float near, float far)
    {
        readonly float _ch = 1f / MathF.Sqrt(1 + tanH * tanH), _sh = tanH / MathF.Sqrt(1 + tanH * tanH);
        readonly float _cv = 1f / MathF.Sqrt(1 + tanV * tanV), _sv = tanV / MathF.Sqrt(1 + tanV * tanV);

        public bool Sphere(Vector3 center, float r)
        {
            var p = Vector3.Transform(center, view);
            if (p.Z < near - r || p.Z > far + r) return false;
            if (p.X * _ch - p.Z * _sh > r || -p.X * _ch - p.Z * _sh > r) return false;
            if (p.Y * _cv - p.Z * _sv > r || -p.Y * _cv - p.Z * _sv > r) return false;
            return true;
        }
    }
}
