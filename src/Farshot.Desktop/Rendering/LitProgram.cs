/*
 * Compiles the lit shader variants and sends their uniforms through the draw list. LitPrograms
 * pairs each vertex source with the fragment stage that reads its outputs, and each LitProgram
 * looks up its locations once, at construction. Both need a live GL context from construction to
 * disposal.
 */
using System.Numerics;
using Raylib_cs;

namespace Farshot.Desktop.Rendering;

/// <summary>One lit program, its uniform locations and the material values it was last given.</summary>
sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int ViewPos, SunDir, SunColor, Ambient, Sky, Ground, FogColor, FogDensity, Emissive, Unlit, PointCount, PointPos, PointColor, PointRange, PartRows;
    /// <summary>
    /// Set leaves these alone, so code that sends emissive or unlit has to update them itself.
    /// </summary>
    public Vector3 LastEmissive; public int LastUnlit;

    readonly DrawList _draw;

    public LitProgram(string vs, string fs, DrawList draw)
    {
        _draw = draw;
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        // Gives -1 for a uniform the linked program does not use, such as partRows outside the
        // skinned programs or pointCount in the per-vertex ones.
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        ViewPos = L("viewPos"); SunDir = L("sunDir"); SunColor = L("sunColor"); Ambient = L("ambient");
        Sky = L("skyColor"); Ground = L("groundColor"); FogColor = L("fogColor"); FogDensity = L("fogDensity");
        Emissive = L("emissive"); Unlit = L("unlit"); PointCount = L("pointCount");
        PointPos = L("pointPos"); PointColor = L("pointColor"); PointRange = L("pointRange"); PartRows = L("partRows");
    }

    /// <summary>
    /// Skipping negative locations lets a caller set the same uniforms on any variant. Values
    /// travel in a Vector4, and the type tells how many components count.
    /// </summary>
    public void Set(int loc, Vector3 v) { if (loc >= 0) _draw.Uniform(Shader, loc, new Vector4(v, 0), ShaderUniformDataType.Vec3); }
    public void Set(int loc, float v) { if (loc >= 0) _draw.Uniform(Shader, loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Float); }
    /// <summary>
    /// The int travels as a float, which is exact up to 16,777,216.
    /// </summary>
    public void Set(int loc, int v) { if (loc >= 0) _draw.Uniform(Shader, loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Int); }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// The lit programs: lit per vertex or with point lights per pixel, for plain and for skinned meshes, and per vertex
/// with baked sky light for merged static geometry.
/// </summary>
sealed class LitPrograms : IDisposable
{
    public readonly LitProgram VertexLit, PixelLit, SkinnedVertexLit, SkinnedPixelLit, BakedVertexLit;
    public readonly LitProgram[] All;

    public LitPrograms(DrawList draw)
    {
        VertexLit = new LitProgram(LitShader.VertexLit, LitShader.PassThrough, draw);
        PixelLit = new LitProgram(LitShader.Vertex, LitShader.Fragment, draw);
        SkinnedVertexLit = new LitProgram(LitShader.Skinned(LitShader.VertexLit), LitShader.PassThrough, draw);
        SkinnedPixelLit = new LitProgram(LitShader.Skinned(LitShader.Vertex), LitShader.Fragment, draw);
        BakedVertexLit = new LitProgram(LitShader.Baked(LitShader.VertexLit), LitShader.PassThrough, draw);
        // Dispose walks this array, so a program left out of it would never be unloaded.
        All = [VertexLit, PixelLit, SkinnedVertexLit, SkinnedPixelLit, BakedVertexLit];
    }

    public void Dispose() { foreach (var p in All) p.Dispose(); }
}
