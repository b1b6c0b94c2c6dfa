/*
 * Forwards draw calls to raylib, rlgl and GL, and while Recording is on also stores each one as a
 * DrawCommand in Commands. Replay walks such a list in order and issues the same calls again
 * without storing them. Many commands only change state, such as shader, scissor, blending or
 * camera, so a list makes sense only whole and in its order. Arrays are copied into the command,
 * but meshes, shaders, textures and fonts are kept as handles and must still be loaded when the
 * list is replayed. Material has to be set up before the first Mesh call or a replay that contains
 * one.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// Tells Replay which call to make and so which DrawCommand fields carry meaning. A new value needs
/// both a method that records it and a case in Replay; without the case the command is passed over
/// silently.
/// </summary>
public enum DrawOp : byte
{
    Clear, ClearDepth, Begin3D, Begin3DViewport, End3D, Scissor, EndScissor, Flush, DepthMask, Culling, Blend, EndBlend,
    Uniform, UniformArray, Mesh, BeginShader, EndShader, Blending,
    /// <summary>
    /// Rect holds the integer rectangle call and RectRec the float one. Text and TextPro come from
    /// the same method and differ in whether rotation is used.
    /// </summary>
    Rect, RectRec, RectPro, GradientV, TexturePro, CircleSector, Ring, Rounded, Circle, Text, TextPro, Vertices,
}

/// <summary>One call as it went to raylib. Fat on purpose: it lives only for the frame that was kept.</summary>
public struct DrawCommand
{
    /// <summary>
    /// Op decides how the remaining fields are read; the ones an op does not use stay at their
    /// defaults.
    /// </summary>
    public DrawOp Op;
    public RColor C0, C1;
    /// <summary>
    /// Mostly a rectangle, or a centre followed by sizes; B holds a second rectangle, such as a
    /// texture's destination or the viewport. Integer pixels pass through as floats, which is exact
    /// up to 16,777,216.
    /// </summary>
    public Vector4 A, B;
    public float F0, F1, F2;
    /// <summary>
    /// I0 carries a flag, segment count, uniform location, blend mode or draw mode; I1 a uniform
    /// type or a texture id.
    /// </summary>
    public int I0, I1;
    public RMesh Mesh;
    public Shader Shader;
    public Matrix4x4 M;
    public Camera3D Cam;
    public Texture2D Tex;
    public Font Font;
    /// <summary>
    /// An array or boxed tuple made for this command alone, so the caller may refill its own
    /// buffers at once.
    /// </summary>
    public object? Data;
}

/// <summary>
/// Every raylib draw of a frame goes through here. Normally it only forwards; while <see cref="Recording"/> it also
/// keeps each call, so the bench can replay exactly the frame's final draw list, overlays included, on a bare loop.
/// </summary>
public sealed unsafe class DrawList
{
    public bool Recording { get; set; }
    /// <summary>
    /// Nothing in this class empties the list; whoever turns Recording on has to clear it between
    /// frames.
    /// </summary>
    public List<DrawCommand> Commands { get; } = new();
    /// <summary>The material meshes are drawn with; replay tints it and swaps its shader per command.</summary>
    public RMaterial Material;

    void Keep(in DrawCommand c) => Commands.Add(c);

    public void Clear(RColor c) { if (Recording) Keep(new DrawCommand { Op = DrawOp.Clear, C0 = c }); Raylib.ClearBackground(c); }
    /// <summary>
    /// Goes straight to GL, past raylib's batch. GL applies the depth mask and the scissor to a
    /// clear, so with the mask off the depth stays as it was.
    /// </summary>
    public void ClearDepth() { if (Recording) Keep(new DrawCommand { Op = DrawOp.ClearDepth }); Gl.ClearDepth(); }

    public void Begin3D(Camera3D cam, float near, float far)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Begin3D, Cam = cam, F0 = near, F1 = far });
        // Has to come before BeginMode3D, which builds its projection from the planes set at that
        // moment.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(cam);
    }

    /// <summary>A 3D view into part of the screen; x, y, w, h in GL's framebuffer pixels (origin bottom left).</summary>
    public void Begin3D(Camera3D cam, float near, float far, int x, int y, int w, int h)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Begin3DViewport, Cam = cam, F0 = near, F1 = far, B = new Vector4(x, y, w, h) });
        Begin3DIn(cam, near, far, x, y, w, h);
    }

    /// <summary>
    /// Shared by the live call and Replay. The batch is drawn first so that waiting 2D shapes keep
    /// the old matrices and viewport. End3D closes this view as well, but leaves the viewport
    /// changed; EndScissor is what restores it.
    /// </summary>
    static void Begin3DIn(Camera3D cam, float near, float far, int x, int y, int w, int h)
    {
        // BeginMode3D takes the whole framebuffer's aspect: the same steps with the viewport's own
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection; the matching pop happens inside EndMode3D, so each Begin3D
        // needs its End3D.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The field of view is turned from degrees to radians, and the aspect is the viewport's
        // own: 400 by 200 gives 2. Max keeps a zero height from dividing by zero.
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FovY * MathF.PI / 180f, w / (double)Math.Max(1, h), near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(cam.Position, cam.Target, cam.Up));
        // Depth testing is off for 2D drawing, and EndMode3D turns it off again.
        Rlgl.EnableDepthTest();
    }

    public void End3D() { if (Recording) Keep(new DrawCommand { Op = DrawOp.End3D }); Raylib.EndMode3D(); }

    /// <summary>Limits clears and drawing to a rectangle in screen pixels (origin top left).</summary>
    public void Scissor(int x, int y, int w, int h)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Scissor, A = new Vector4(x, y, w, h) });
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public void EndScissor() { if (Recording) Keep(new DrawCommand { Op = DrawOp.EndScissor }); EndScissorIn(); }

    /// <summary>
    /// Also sets the viewport back to the whole framebuffer, since a 3D view into part of the
    /// screen narrows it and ending 3D mode does not widen it.
    /// </summary>
    static void EndScissorIn()
    {
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }
    /// <summary>
    /// Draws what the batch holds now, under the present state. Needed before a state change that
    /// does not do so itself, such as DepthMask or Culling.
    /// </summary>
    public void Flush() { if (Recording) Keep(new DrawCommand { Op = DrawOp.Flush }); Rlgl.DrawRenderBatchActive(); }

    /// <summary>
    /// Takes effect in GL at once, so shapes still waiting in the batch are drawn under the new
    /// setting unless Flush is called first.
    /// </summary>
    public void DepthMask(bool on)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.DepthMask, I0 = on ? 1 : 0 });
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    public void Culling(bool on)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Culling, I0 = on ? 1 : 0 });
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>The 2D batch's shader until <see cref="EndShader"/>.</summary>
    public void BeginShader(Shader s) { if (Recording) Keep(new DrawCommand { Op = DrawOp.BeginShader, Shader = s }); Raylib.BeginShaderMode(s); }
    public void EndShader() { if (Recording) Keep(new DrawCommand { Op = DrawOp.EndShader }); Raylib.EndShaderMode(); }

    /// <summary>
    /// Colour blending on or off from here on; what the 2D batch holds is drawn first, under the state it was given in.
    /// </summary>
    public void Blending(bool on) { if (Recording) Keep(new DrawCommand { Op = DrawOp.Blending, I0 = on ? 1 : 0 }); SetBlending(on); }

    /// <summary>
    /// Both the live path and Replay come through here, so the batch is drawn before the switch in
    /// both.
    /// </summary>
    static void SetBlending(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    /// <summary>
    /// Chooses the blend formula, where Blending turns blending itself on or off. Modes do not
    /// nest: EndBlend goes back to raylib's alpha blending, not to the mode before.
    /// </summary>
    public void Blend(BlendMode mode) { if (Recording) Keep(new DrawCommand { Op = DrawOp.Blend, I0 = (int)mode }); Raylib.BeginBlendMode(mode); }
    public void EndBlend() { if (Recording) Keep(new DrawCommand { Op = DrawOp.EndBlend }); Raylib.EndBlendMode(); }

    /// <summary>
    /// One Vector4 carries a value of any supported type, so the command needs no boxing;
    /// SetUniform takes out the parts the type calls for.
    /// </summary>
    public void Uniform(Shader s, int loc, Vector4 v, ShaderUniformDataType type)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Uniform, Shader = s, I0 = loc, I1 = (int)type, A = v });
        SetUniform(s, loc, v, type);
    }

    static void SetUniform(Shader s, int loc, Vector4 v, ShaderUniformDataType type)
    {
        // Int and Float read X alone, with Int dropping any fraction: 2.7 is sent as 2. Any other
        // type is sent as a Vec3 of X, Y and Z, without W.
        switch (type)
        {
            case ShaderUniformDataType.Int: Raylib.SetShaderValue(s, loc, (int)v.X, type); break;
            case ShaderUniformDataType.Float: Raylib.SetShaderValue(s, loc, v.X, type); break;
            default: Raylib.SetShaderValue(s, loc, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
        }
    }

    /// <summary>The first <paramref name="count"/> vec4 values of an array (rigid skin part rows).</summary>
    public void UniformArray(Shader s, int loc, Vector4[] values, int count)
    {
        // raylib gives -1 for a uniform the shader does not have, so such a call ends before
        // anything is copied or kept.
        if (loc < 0 || count <= 0) return;
        if (Recording) Keep(new DrawCommand { Op = DrawOp.UniformArray, Shader = s, I0 = loc, I1 = (int)ShaderUniformDataType.Vec4, Data = values.AsSpan(0, count).ToArray() });
        fixed (Vector4* p = values) Raylib.SetShaderValueV(s, loc, p, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// Sends the whole array. Replay recognises float, Vector3 and Vector4 elements only, so a
    /// recorded array of another type is not sent on replay; the uniform type given must match T.
    /// </summary>
    public void UniformArray<T>(Shader s, int loc, T[] values, ShaderUniformDataType type) where T : unmanaged
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.UniformArray, Shader = s, I0 = loc, I1 = (int)type, Data = values.Clone() });
        fixed (T* p = values) Raylib.SetShaderValueV(s, loc, p, type, values.Length);
    }

    /// <summary>Draws a mesh with <see cref="Material"/>, given this colour and shader; the transform is raylib's (transposed).</summary>
    public void Mesh(RMesh mesh, Shader shader, RColor color, Matrix4x4 transform)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Mesh, Mesh = mesh, Shader = shader, C0 = color, M = transform });
        // Maps is a pointer, so this writes into memory shared by each copy of the material.
        // Colour and shader stay as last set, which is why both are written before every draw.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Shader = shader;
        Raylib.DrawMesh(mesh, Material, transform);
    }

    public void Rect(int x, int y, int w, int h, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Rect, A = new Vector4(x, y, w, h), C0 = c });
        Raylib.DrawRectangle(x, y, w, h, c);
    }

    public void Rect(Rectangle r, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.RectRec, A = V(r), C0 = c });
        Raylib.DrawRectangleRec(r, c);
    }

    public void RectPro(Rectangle r, float angle, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.RectPro, A = V(r), F0 = angle, C0 = c });
        // The zero origin makes the rectangle turn about its top left corner, by an angle in
        // degrees. TexturePro does the same.
        Raylib.DrawRectanglePro(r, Vector2.Zero, angle, c);
    }

    public void GradientV(int x, int y, int w, int h, RColor top, RColor bottom)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.GradientV, A = new Vector4(x, y, w, h), C0 = top, C1 = bottom });
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }

    public void TexturePro(Texture2D tex, Rectangle src, Rectangle dst, float angle, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.TexturePro, Tex = tex, A = V(src), B = V(dst), F0 = angle, C0 = c });
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, angle, c);
    }

    public void CircleSector(Vector2 center, float radius, float start, float end, int segments, RColor c)
    {
        // A packs centre and radius, leaving W at zero; the two angles, in degrees, go to F0 and
        // F1.
        if (Recording) Keep(new DrawCommand { Op = DrawOp.CircleSector, A = new Vector4(center, radius, 0), F0 = start, F1 = end, I0 = segments, C0 = c });
        Raylib.DrawCircleSector(center, radius, start, end, segments, c);
    }

    public void Ring(Vector2 center, float inner, float outer, int segments, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Ring, A = new Vector4(center, inner, outer), I0 = segments, C0 = c });
        // The 0 to 360 sweep is fixed here and again in Replay, so it is not stored.
        Raylib.DrawRing(center, inner, outer, 0, 360, segments, c);
    }

    public void Rounded(Rectangle r, float roundness, int segments, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Rounded, A = V(r), F0 = roundness, I0 = segments, C0 = c });
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public void Circle(Vector2 center, float radius, RColor c)
    {
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Circle, A = new Vector4(center, radius, 0), C0 = c });
        Raylib.DrawCircleV(center, radius, c);
    }

    /// <summary>Zero-terminated UTF-8 text.</summary>
    public void Text(Font font, byte[] utf8, int length, Vector2 pos, float size, float spacing, bool rotated, float rotation, RColor c)
    {
        // Copies length + 1 bytes to keep the terminator: "Hi" has length 2 and stores 3. The
        // buffer must therefore hold a zero at index length, since raylib reads up to the zero and
        // is never told the length.
        if (Recording) Keep(new DrawCommand { Op = rotated ? DrawOp.TextPro : DrawOp.Text, Font = font, Data = utf8.AsSpan(0, length + 1).ToArray(), A = new Vector4(pos, size, spacing), F0 = rotation, C0 = c });
        fixed (byte* p = utf8)
        {
            if (!rotated) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, c);
            else Raylib.DrawTextPro(font, (sbyte*)p, pos, Vector2.Zero, rotation, size, spacing, c);
        }
    }

    // ---- immediate-mode vertices (particles, strips) ----

    List<Vector4>? _verts; List<RColor>? _vertColors;
    /// <summary>
    /// Remembered from BeginVertices because EndVertices needs them to release the texture and to
    /// build the command.
    /// </summary>
    int _vertMode, _vertTexture;

    /// <summary>
    /// Opens a run that Vertex fills and EndVertices closes. Recording must not change within the
    /// run, because Vertex and EndVertices use the lists made here.
    /// </summary>
    public void BeginVertices(DrawMode mode, uint texture)
    {
        _vertMode = (int)mode; _vertTexture = (int)texture;
        if (Recording) { _verts = new(); _vertColors = new(); }
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
    }

    public void Vertex(RColor c, float u, float v, Vector3 p)
    {
        // Each vertex adds two entries to _verts, position then texture coordinates, but one to
        // _vertColors: vertex 3 sits at 6 and 7 with colour 3.
        if (Recording) { _verts!.Add(new Vector4(p, 0)); _verts.Add(new Vector4(u, v, 0, 0)); _vertColors!.Add(c); }
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Colour and texture coordinates must be set before the position, because Vertex3f is the
        // call that emits the vertex with the current values.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void EndVertices()
    {
        Rlgl.End();
        if (_vertTexture != 0) Rlgl.SetTexture(0);
        // The whole run becomes one command, kept only now that its vertices are complete. Replay
        // casts Data back to this exact tuple type, so both ends must change together.
        if (Recording) Keep(new DrawCommand { Op = DrawOp.Vertices, I0 = _vertMode, I1 = _vertTexture, Data = (_verts!.ToArray(), _vertColors!.ToArray()) });
    }

    /// <summary>
    /// V and R are inverses; width and height travel in Z and W.
    /// </summary>
    static Vector4 V(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
    static Rectangle R(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Sends a kept list straight to raylib, with nothing of the game around it.</summary>
    public void Replay(List<DrawCommand> list)
    {
        // Calls raylib directly and not this class's recording methods, so replaying Commands
        // itself adds nothing to the list being walked. No state is reset before or after: the
        // list must open and close its own modes.
        foreach (var c in list)
        {
            switch (c.Op)
            {
                case DrawOp.Clear: Raylib.ClearBackground(c.C0); break;
                case DrawOp.ClearDepth: Gl.ClearDepth(); break;
                case DrawOp.Begin3D: Rlgl.SetClipPlanes(c.F0, c.F1); Raylib.BeginMode3D(c.Cam); break;
                case DrawOp.Begin3DViewport: Begin3DIn(c.Cam, c.F0, c.F1, (int)c.B.X, (int)c.B.Y, (int)c.B.Z, (int)c.B.W); break;
                case DrawOp.End3D: Raylib.EndMode3D(); break;
                case DrawOp.Scissor: Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W); break;
                case DrawOp.EndScissor: EndScissorIn(); break;
                case DrawOp.Flush: Rlgl.DrawRenderBatchActive(); break;
                case DrawOp.DepthMask: if (c.I0 != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
                case DrawOp.Culling: if (c.I0 != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
                case DrawOp.BeginShader: Raylib.BeginShaderMode(c.Shader); break;
                case DrawOp.EndShader: Raylib.EndShaderMode(); break;
                case DrawOp.Blending: SetBlending(c.I0 != 0); break;
                case DrawOp.Blend: Raylib.BeginBlendMode((BlendMode)c.I0); break;
                case DrawOp.EndBlend: Raylib.EndBlendMode(); break;
                case DrawOp.Uniform: SetUniform(c.Shader, c.I0, c.A, (ShaderUniformDataType)c.I1); break;
                case DrawOp.UniformArray:
                    // The element type is found from the array itself, and its length is the
                    // count, as the recorder stored no more values than were sent.
                    if (c.Data is Vector3[] v3) fixed (Vector3* p = v3) Raylib.SetShaderValueV(c.Shader, c.I0, p, (ShaderUniformDataType)c.I1, v3.Length);
                    else if (c.Data is float[] f1) fixed (float* p = f1) Raylib.SetShaderValueV(c.Shader, c.I0, p, (ShaderUniformDataType)c.I1, f1.Length);
                    else if (c.Data is Vector4[] v4) fixed (Vector4* p = v4) Raylib.SetShaderValueV(c.Shader, c.I0, p, (ShaderUniformDataType)c.I1, v4.Length);
                    break;
                case DrawOp.Mesh:
                    // Overwrites the same shared Material as Mesh does, so the last replayed
                    // colour and shader remain in it.
                    Material.Maps[(int)MaterialMapIndex.Albedo].Color = c.C0;
                    Material.Shader = c.Shader;
                    Raylib.DrawMesh(c.Mesh, Material, c.M);
                    break;
                case DrawOp.Rect: Raylib.DrawRectangle((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W, c.C0); break;
                case DrawOp.RectRec: Raylib.DrawRectangleRec(R(c.A), c.C0); break;
                case DrawOp.RectPro: Raylib.DrawRectanglePro(R(c.A), Vector2.Zero, c.F0, c.C0); break;
                case DrawOp.GradientV: Raylib.DrawRectangleGradientV((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W, c.C0, c.C1); break;
                case DrawOp.TexturePro: Raylib.DrawTexturePro(c.Tex, R(c.A), R(c.B), Vector2.Zero, c.F0, c.C0); break;
                case DrawOp.CircleSector: Raylib.DrawCircleSector(new Vector2(c.A.X, c.A.Y), c.A.Z, c.F0, c.F1, c.I0, c.C0); break;
                case DrawOp.Ring: Raylib.DrawRing(new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, 0, 360, c.I0, c.C0); break;
                case DrawOp.Rounded: Raylib.DrawRectangleRounded(R(c.A), c.F0, c.I0, c.C0); break;
                case DrawOp.Circle: Raylib.DrawCircleV(new Vector2(c.A.X, c.A.Y), c.A.Z, c.C0); break;
                case DrawOp.Text:
                case DrawOp.TextPro:
                    // The stored bytes include the terminator, so the pinned copy can be passed on
                    // as it is.
                    fixed (byte* p = (byte[])c.Data!)
                    {
                        var pos = new Vector2(c.A.X, c.A.Y);
                        if (c.Op == DrawOp.Text) Raylib.DrawTextEx(c.Font, (sbyte*)p, pos, c.A.Z, c.A.W, c.C0);
                        else Raylib.DrawTextPro(c.Font, (sbyte*)p, pos, Vector2.Zero, c.F0, c.A.Z, c.A.W, c.C0);
                    }
                    break;
                case DrawOp.Vertices:
                {
                    var (verts, colors) = ((Vector4[], RColor[]))c.Data!;
                    if (c.I1 != 0) Rlgl.SetTexture((uint)c.I1);
                    Rlgl.Begin((DrawMode)c.I0);
                    // Counts by colours, one per vertex, as verts is twice as long: i = 1 reads
                    // its position from verts[2] and its texture coordinates from verts[3].
                    for (int i = 0; i < colors.Length; i++)
                    {
                        var col = colors[i]; var p = verts[2 * i]; var uv = verts[2 * i + 1];
                        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex3f(p.X, p.Y, p.Z);
                    }
                    Rlgl.End();
                    if (c.I1 != 0) Rlgl.SetTexture(0);
                    break;
                }
            }
        }
    }
}
