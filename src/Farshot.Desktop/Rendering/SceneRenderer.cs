using System.Numerics;
using Farshot.Engine;
using Raylib_cs;
using EMaterial = Farshot.Engine.Material;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// Draws the snapshot's cameras, lowest depth first: the sky or a clear, merged static chunks, moving meshes, characters
/// in one call each, then transparent things and particles back to front and lines; labels over the world camera's
/// picture; depth-only cameras (the weapon) over the rest.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    enum Kind : byte { Batch, Mesh, Particles }

    readonly List<(float Dist, Kind Kind, int Index)> _transparent = new();
    readonly Comparison<(float Dist, Kind Kind, int Index)> _backToFront = static (a, b) => b.Dist.CompareTo(a.Dist);
    readonly LitPrograms _programs;
    RMaterial _material;
    readonly Raylib_cs.Texture2D _soft;
    readonly Shader _flat;
    readonly LabelOverlay _labels;
    readonly DrawList _draw;
    int _pointCount;
    bool _pointsHere;
    // the screen rectangle the point lights can touch this camera, and the camera's own part of the screen
    int _lx, _ly, _lw, _lh, _vx, _vy, _vw, _vh;
    bool _lightRect, _fullView;
    int _partCount;
    readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    readonly Vector4[] _partRows = new Vector4[LitShader.MaxParts * 3];

    public MeshCache Meshes { get; } = new();
    public StaticBatches Static { get; } = new();
    /// <summary>The first camera of the last frame, as raylib saw it.</summary>
    public Camera3D LastCamera { get; private set; }
    public int DrawCalls { get; private set; }
    public int SkinDraws { get; private set; }
    public int StaticBatchCount => Static.Batches.Count;
    public int CulledCount { get; private set; }
    public float ChunkSize { get => Static.ChunkSize; set => Static.ChunkSize = value; }
    // Detail distances hold for a 720-pixel-high view with a 60° field of view; a zoomed scope or a taller window
    // scales them by its focal length, so a soldier seen through the scope at 150 m keeps his detail.
    const float ReferenceFocal = 360f / 0.57735f;
    float _lodScale = 1f;
    /// <summary>Beyond this many metres (at the reference view) characters are drawn with each part simplified.</summary>
    public float SimpleSkinDistance { get; set; } = 16f;
    /// <summary>Beyond this many metres (at the reference view) characters are drawn as boxes of their parts' colours.</summary>
    public float CoarseDistance { get; set; } = 50f;
    readonly Dictionary<RigidSkinMesh, (Engine.Mesh Mesh, byte[] Parts)> _simpleSkins = new(ReferenceEqualityComparer.Instance);
    /// <summary>Static chunks whose nearest point is farther than this (at the reference view) draw their simplified props.</summary>
    public float CoarseStaticDistance { get; set; } = 20f;
    /// <summary>Static chunks whose nearest point is farther than this (at the reference view) draw their coarsest props.</summary>
    public float FarStaticDistance { get; set; } = 60f;

    public SceneRenderer(Fonts fonts, DrawList draw, Log? log = null)
    {
        _draw = draw;
        _labels = new LabelOverlay(fonts);
        Meshes.Log = log; Static.Log = log;
        _programs = new LitPrograms(draw);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _programs.VertexLit.Shader;
        draw.Material = _material;
        var soft = Raylib.GenImageGradientRadial(32, 32, 0.3f, RColor.White, new RColor(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _flat = Raylib.LoadShaderFromMemory(LitShader.ScreenVertex, LitShader.PassThrough);
    }

    /// <summary>
    /// Draws a triangle out of sight with the per-vertex program, which draws nearly every mesh: software GL compiles
    /// a program's shaders for the driver on its first draw, and a start does this while its world is still being made.
    /// </summary>
    public void WarmUp()
    {
        var tri = MeshCache.Build([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Engine.Color.White, Engine.Color.White, Engine.Color.White], [0, 1, 2], 3, 3, null);
        // the camera looks away from it
        _draw.Begin3D(new Camera3D(new Vector3(0, 0, 5), new Vector3(0, 0, 10), Vector3.UnitY, 60f, CameraProjection.Perspective), 0.1f, 100f);
        _draw.Mesh(tri, _programs.VertexLit.Shader, RColor.White, Matrix4x4.Identity);
        _draw.End3D();
        Raylib.UnloadMesh(tri);
    }

    /// <summary>Draws every camera of the snapshot.</summary>
    public void Draw(FrameSnapshot f, int width, int height)
    {
        DrawCalls = 0; CulledCount = 0; SkinDraws = 0;
        Static.Update(f);
        _sky = SkyOf(f);
        Static.Light(_sky);
        var cams = f.Cameras;
        if (cams.Length == 0) _draw.Clear(Convert.ToRay(f.SkyHorizon));
        int labelCam = LabelCamera(cams);
        for (int i = 0; i < cams.Length; i++)
        {
            var (vx, vy, vw, vh) = Pixels(cams[i].Viewport, width, height);
            if (vw <= 0 || vh <= 0) continue;
            DrawCamera(f, cams[i], vx, vy, vw, vh, width, height, i == 0);
            if (i == labelCam) _labels.Draw(f, cams[i], vx, vy, vw, vh);
        }
        Meshes.EndFrame();
    }

    /// <summary>
    /// The camera whose picture the labels go over: the last whole-screen camera that draws a world of its own (a later
    /// one covers the earlier ones; depth-only cameras such as the weapon's draw over the labels), else the main one.
    /// </summary>
    static int LabelCamera(ReadOnlySpan<CameraView> cams)
    {
        for (int i = cams.Length - 1; i >= 0; i--)
        {
            var v = cams[i].Viewport;
            if (cams[i].ClearFlags != CameraClearFlags.DepthOnly && v.X <= 0.001f && v.Y <= 0.001f && v.Width >= 0.999f && v.Height >= 0.999f) return i;
        }
        for (int i = 0; i < cams.Length; i++) if (cams[i].IsMain) return i;
        return cams.Length > 0 ? 0 : -1;
    }

    static (int, int, int, int) Pixels(Engine.Rect v, int width, int height)
    {
        int x0 = (int)MathF.Round(Math.Clamp(v.X, 0f, 1f) * width), y0 = (int)MathF.Round(Math.Clamp(v.Y, 0f, 1f) * height);
        int x1 = (int)MathF.Round(Math.Clamp(v.X + v.Width, 0f, 1f) * width), y1 = (int)MathF.Round(Math.Clamp(v.Y + v.Height, 0f, 1f) * height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    void DrawCamera(FrameSnapshot f, in CameraView cam, int vx, int vy, int vw, int vh, int width, int height, bool first)
    {
        bool full = vx == 0 && vy == 0 && vw == width && vh == height;
        if (!full) _draw.Scissor(vx, vy, vw, vh);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky: DrawSky(f, cam, vx, vy, vw, vh); _draw.ClearDepth(); break;
            case CameraClearFlags.SolidColor: _draw.Clear(Convert.ToRay(cam.BackgroundColor)); break;
            case CameraClearFlags.DepthOnly: if (first) _draw.Clear(Convert.ToRay(f.SkyHorizon)); else _draw.ClearDepth(); break;
        }
        var camPos = cam.Position;
        var rc = new Camera3D(Convert.ToRay(camPos), Convert.ToRay(camPos + cam.Forward), Convert.ToRay(cam.Up), cam.FieldOfView, CameraProjection.Perspective);
        float tanV = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f), tanH = tanV * vw / MathF.Max(1, vh);
        var frustum = new Frustum(cam.WorldToCamera, tanH, tanV, cam.NearClipPlane, cam.FarClipPlane);
        _lodScale = vh * 0.5f / tanV / ReferenceFocal;

        if (first) LastCamera = rc;
        if (full) _draw.Begin3D(rc, cam.NearClipPlane, cam.FarClipPlane);
        else _draw.Begin3D(rc, cam.NearClipPlane, cam.FarClipPlane, vx, height - vy - vh, vw, vh);
        SetFrameUniforms(f, camPos);
        (_vx, _vy, _vw, _vh, _fullView) = (vx, vy, vw, vh, full);
        LightRect(cam, tanH, tanV);
        int mask = cam.CullingMask;

        var batches = Static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((mask & (1 << b.Layer)) == 0) continue;
            if (!frustum.Sphere(b.Center, b.Radius)) { CulledCount++; continue; }
            if (b.Material.Transparent) { _transparent.Add((Vector3.Distance(b.Center, camPos), Kind.Batch, i)); continue; }
            LightsFor(b.Min, b.Max);
            float coarseAt = CoarseStaticDistance * _lodScale, farAt = FarStaticDistance * _lodScale;
            float near2 = Vector3.DistanceSquared(Vector3.Clamp(camPos, b.Min, b.Max), camPos);
            DrawMesh(near2 > farAt * farAt ? b.Far : near2 > coarseAt * coarseAt ? b.Coarse : b.Mesh, b.Material, Matrix4x4.Identity, false, baked: Static.Baked);
        }
        var meshes = f.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var d = ref meshes[i];
            if ((mask & (1 << d.Layer)) == 0) continue;
            if (!frustum.Sphere(d.Center, d.Radius)) { CulledCount++; continue; }
            if (d.Material.Transparent) { _transparent.Add((Vector3.Distance(d.Center, camPos), Kind.Mesh, i)); continue; }
            if (!Meshes.TryGet(d.Mesh, out var gm)) continue;
            LightsFor(d.Min, d.Max);
            DrawMesh(gm, d.Material, Convert.Mirror * d.World * Convert.Mirror, false);
        }
        DrawSkins(f, frustum, camPos, mask);
        var ps = f.ParticleBatches;
        for (int i = 0; i < ps.Length; i++)
            if ((mask & (1 << ps[i].Layer)) != 0) _transparent.Add((Vector3.Distance(ps[i].Position, camPos), Kind.Particles, i));

        DrawLines(f, mask, camPos);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront);
            _draw.Flush();
            _draw.DepthMask(false);
            foreach (var (_, kind, index) in _transparent)
            {
                if (kind == Kind.Batch) { var b = batches[index]; LightsFor(b.Min, b.Max); DrawMesh(b.Mesh, b.Material, Matrix4x4.Identity, false, blended: true, baked: Static.Baked); }
                else if (kind == Kind.Mesh)
                {
                    ref readonly var d = ref meshes[index];
                    LightsFor(d.Min, d.Max);
                    if (Meshes.TryGet(d.Mesh, out var gm)) DrawMesh(gm, d.Material, Convert.Mirror * d.World * Convert.Mirror, false, blended: true);
                }
                else DrawParticles(f, ps[index], rc);
            }
            _draw.Flush();
            _draw.DepthMask(true);
            _transparent.Clear();
        }
        _draw.End3D();
        if (!full) _draw.EndScissor();
    }

    /// <summary>One call per character: its merged mesh, its part matrices as three rows each.</summary>
    void DrawSkins(FrameSnapshot f, in Frustum frustum, Vector3 camPos, int mask)
    {
        var parts = f.PartMatrices;
        foreach (ref readonly var s in f.Skins)
        {
            if ((mask & (1 << s.Layer)) == 0) continue;
            if (!frustum.Sphere(s.Center, s.Radius)) { CulledCount++; continue; }
            float d = Vector3.Distance(s.Center, camPos) / _lodScale;
            // the simpler skins are made when a look is first seen, not in the frame one first walks past the distance
            var simple = Simple(s.Mesh);
            var (mesh, partIndices) = d > CoarseDistance ? (s.Mesh.Coarse, s.Mesh.CoarsePartIndices)
                : d > SimpleSkinDistance ? simple : (s.Mesh.Mesh, s.Mesh.PartIndices);
            if (!Meshes.TryGet(mesh, out var gm, partIndices)) continue;
            int n = Math.Min(s.PartCount, LitShader.MaxParts);
            for (int i = 0; i < n; i++)
            {
                var m = Convert.Mirror * parts[s.FirstPart + i] * Convert.Mirror;
                _partRows[3 * i] = new Vector4(m.M11, m.M21, m.M31, m.M41);
                _partRows[3 * i + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
                _partRows[3 * i + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            }
            LightsFor(s.Min, s.Max);
            _partCount = n;
            DrawMesh(gm, s.Material, Matrix4x4.Identity, true);
            SkinDraws++;
        }
    }

    /// <summary>The skin with each part simplified on its own, made once per merged mesh.</summary>
    (Engine.Mesh, byte[]) Simple(RigidSkinMesh skin)
    {
        if (!_simpleSkins.TryGetValue(skin, out var done))
        {
            _simpleSkins[skin] = done = MeshSimplifier.Skin(skin);
            // both far levels go up with the first sight, not in the frame one first walks away
            Meshes.TryGet(done.Item1, out _, done.Item2);
            Meshes.TryGet(skin.Coarse, out _, skin.CoarsePartIndices);
        }
        return done;
    }

    void DrawSky(FrameSnapshot f, in CameraView cam, int vx, int vy, int vw, int vh)
    {
        // the horizon sits where the camera's pitch puts it
        float pitch = MathF.Asin(Math.Clamp(cam.Forward.Y, -1f, 1f));
        float tanV = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        float horizon = vh * 0.5f + MathF.Tan(pitch) / tanV * vh * 0.5f;
        int hy = (int)Math.Clamp(horizon, -vh, 2 * vh);
        // below the horizon the terrain normally covers the view: a plain clear costs no fill there
        _draw.Clear(Convert.ToRay(f.FogColor));
        if (hy > 0)
        {
            // a third of the screen or more: no texture fetch for a gradient, and no blending when nothing shows through
            RColor top = Convert.ToRay(f.SkyTop), bottom = Convert.ToRay(f.SkyHorizon);
            bool opaque = top.A == 255 && bottom.A == 255;
            _draw.BeginShader(_flat);
            if (opaque) _draw.Blending(false);
            _draw.GradientV(vx, vy, vw, Math.Min(hy, vh), top, bottom);
            _draw.EndShader();
            if (opaque) _draw.Blending(true);
        }
        _draw.Flush();
    }

    /// <summary>The frame's sun (the first directional light, or a default one), ambient and sky, in raylib's space.</summary>
    static SkyLight SkyOf(FrameSnapshot f)
    {
        foreach (ref readonly var l in f.Lights)
            if (l.Type == LightType.Directional) return new SkyLight(Convert.ToRay(l.Direction), l.Color, Rgb(f.Ambient), Rgb(f.SkyTop), Rgb(f.Ground));
        return new SkyLight(Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f)), new Vector3(0.6f), Rgb(f.Ambient), Rgb(f.SkyTop), Rgb(f.Ground));
    }

    // the frame's sun and sky, worked out once in Draw for the static bake and every camera's uniforms
    SkyLight _sky;

    void SetFrameUniforms(FrameSnapshot f, Vector3 camPos)
    {
        var sky = _sky;
        int pc = 0;
        foreach (ref readonly var l in f.Lights)
        {
            if (l.Type == LightType.Directional) continue;
            if (pc >= LitShader.MaxPointLights) continue;
            _pointPos[pc] = Convert.ToRay(l.Position);
            _pointColor[pc] = l.Color;
            _pointRange[pc] = l.Range;
            pc++;
        }
        _pointCount = pc;
        foreach (var p in _programs.All)
        {
            p.Set(p.ViewPos, Convert.ToRay(camPos));
            p.Set(p.SunDir, sky.SunDirection);
            p.Set(p.SunColor, sky.SunColor);
            p.Set(p.Ambient, sky.Ambient);
            p.Set(p.Sky, sky.Sky);
            p.Set(p.Ground, sky.Ground);
            p.Set(p.FogColor, Rgb(f.FogColor));
            p.Set(p.FogDensity, f.Fog ? f.FogDensity : 0f);
            p.LastEmissive = new Vector3(-1); p.LastUnlit = -1;
            if (p.PointCount < 0) continue;
            p.Set(p.PointCount, pc);
            _draw.UniformArray(p.Shader, p.PointPos, _pointPos, ShaderUniformDataType.Vec3);
            _draw.UniformArray(p.Shader, p.PointColor, _pointColor, ShaderUniformDataType.Vec3);
            _draw.UniformArray(p.Shader, p.PointRange, _pointRange, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Point lights reach only what their range touches (tested against the draw's box): the rest is lit per vertex.</summary>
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

    LitProgram Program(bool pixel, bool skinned, bool baked) =>
        skinned ? pixel ? _programs.SkinnedPixelLit : _programs.SkinnedVertexLit
        : pixel ? _programs.PixelLit : baked ? _programs.BakedVertexLit : _programs.VertexLit;

    /// <summary>
    /// Draws a mesh lit per vertex, or with the point lights per pixel where one reaches it. An opaque mesh much
    /// larger on screen than the lights' reach is drawn per vertex whole and then again per pixel inside the lights'
    /// rectangle only, so a small flash does not make the whole ground pay for the per-pixel loop.
    /// </summary>
    void DrawMesh(RMesh mesh, EMaterial m, Matrix4x4 world, bool skinned, bool blended = false, bool baked = false)
    {
        // unlit things ignore every light: the per-vertex program draws them as well
        bool pixel = _pointsHere && !m.Unlit;
        if (pixel && !blended && _lightRect)
        {
            Submit(mesh, m, world, Program(false, skinned, baked), skinned);
            _draw.Scissor(_lx, _ly, _lw, _lh);
            Submit(mesh, m, world, Program(true, skinned, baked), skinned);
            if (_fullView) _draw.EndScissor(); else _draw.Scissor(_vx, _vy, _vw, _vh);
            return;
        }
        Submit(mesh, m, world, Program(pixel, skinned, baked), skinned);
    }

    void Submit(RMesh mesh, EMaterial m, Matrix4x4 world, LitProgram p, bool skinned)
    {
        var em = Rgb(m.Emissive);
        if (em != p.LastEmissive) { p.Set(p.Emissive, em); p.LastEmissive = em; }
        int unlit = m.Unlit ? 1 : 0;
        if (unlit != p.LastUnlit) { p.Set(p.Unlit, unlit); p.LastUnlit = unlit; }
        if (skinned) _draw.UniformArray(p.Shader, p.PartRows, _partRows, 3 * _partCount);
        _draw.Mesh(mesh, p.Shader, Convert.ToRay(m.Color), Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    /// <summary>
    /// The screen rectangle around every point light's reach, for the per-pixel pass; none when a light's box
    /// reaches behind the camera or the rectangle is most of the view (one pass is cheaper then).
    /// </summary>
    void LightRect(in CameraView cam, float tanH, float tanV)
    {
        _lightRect = false;
        if (_pointCount == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _pointCount; i++)
        {
            var c = Convert.ToRay(_pointPos[i]);
            float r = _pointRange[i];
            for (int k = 0; k < 8; k++)
            {
                var corner = c + new Vector3((k & 1) != 0 ? r : -r, (k & 2) != 0 ? r : -r, (k & 4) != 0 ? r : -r);
                var local = Vector3.Transform(corner, cam.WorldToCamera);
                if (local.Z <= cam.NearClipPlane) return;
                float nx = local.X / (local.Z * tanH), ny = local.Y / (local.Z * tanV);
                float px = _vx + (nx * 0.5f + 0.5f) * _vw, py = _vy + (0.5f - ny * 0.5f) * _vh;
                x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px); y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py);
            }
        }
        int lx = Math.Max(_vx, (int)MathF.Floor(x0)), ly = Math.Max(_vy, (int)MathF.Floor(y0));
        int rx = Math.Min(_vx + _vw, (int)MathF.Ceiling(x1)), ry = Math.Min(_vy + _vh, (int)MathF.Ceiling(y1));
        if (rx <= lx || ry <= ly) { _pointCount = 0; return; }
        (_lx, _ly, _lw, _lh) = (lx, ly, rx - lx, ry - ly);
        _lightRect = (long)_lw * _lh < (long)_vw * _vh / 2;
    }

    void DrawParticles(FrameSnapshot f, in ParticleBatch batch, Camera3D rc)
    {
        if (batch.Additive) _draw.Blend(BlendMode.Additive);
        // camera-facing quads straight into the batch: one set of axes for all
        var fwd = Vector3.Normalize(rc.Target - rc.Position);
        var right = Vector3.Normalize(Vector3.Cross(fwd, rc.Up));
        var up = Vector3.Cross(right, fwd);
        _draw.BeginVertices(DrawMode.Quads, _soft.Id);
        foreach (ref readonly var p in f.Particles.Slice(batch.First, batch.Count))
        {
            var pos = Convert.ToRay(p.Position);
            var col = Convert.ToRay(p.Color);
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
        if (batch.Additive) _draw.EndBlend();
    }

    void DrawLines(FrameSnapshot f, int mask, Vector3 camPos)
    {
        if (f.Lines.IsEmpty) return;
        // strips are two-sided; meshes after them must be culled again, or every back face gets set up and shaded
        _draw.Culling(false);
        var pts = f.LinePoints;
        foreach (ref readonly var l in f.Lines)
        {
            if ((mask & (1 << l.Layer)) == 0) continue;
            for (int i = l.First; i + 1 < l.First + l.Count; i++)
                Strip(pts[i], pts[i + 1], camPos);
        }
        _draw.Flush();
        _draw.Culling(true);
    }

    void Strip(in LinePoint a, in LinePoint b, Vector3 camPos)
    {
        var dir = b.Position - a.Position;
        var side = Vector3.Cross(dir, camPos - a.Position);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var a0 = Convert.ToRay(a.Position - side * a.Width * 0.5f); var a1 = Convert.ToRay(a.Position + side * a.Width * 0.5f);
        var b0 = Convert.ToRay(b.Position - side * b.Width * 0.5f); var b1 = Convert.ToRay(b.Position + side * b.Width * 0.5f);
        var rca = Convert.ToRay(a.Color); var rcb = Convert.ToRay(b.Color);
        _draw.BeginVertices(DrawMode.Triangles, 0);
        _draw.Vertex(rca, 0, 0, a0); _draw.Vertex(rca, 0, 0, a1); _draw.Vertex(rcb, 0, 0, b1);
        _draw.Vertex(rca, 0, 0, a0); _draw.Vertex(rcb, 0, 0, b1); _draw.Vertex(rcb, 0, 0, b0);
        _draw.EndVertices();
    }

    public void Dispose()
    {
        Static.Dispose();
        Meshes.Dispose();
        Raylib.UnloadTexture(_soft);
        Raylib.UnloadShader(_flat);
        _programs.Dispose();
    }
}
