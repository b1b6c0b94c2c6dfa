using System.Numerics;
using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;

namespace Farshot.Desktop.Rendering;

/// <summary>Conversions between the engine's left-handed world and raylib's right-handed one (z mirrored once, here).</summary>
static class Convert
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRay(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRay(Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public static Vector4 ToVec4(Engine.Color c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>The GL call raylib lacks: clearing depth alone, for the weapon pass.</summary>
public static partial class Gl
{
    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    public static void ClearDepth() => glClear(0x100);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr glGetString(uint name);

    /// <summary>The GL renderer's name ("llvmpipe (LLVM ...)" for Mesa's software path), or "" when unknown.</summary>
    public static string Renderer()
    {
        try { return Marshal.PtrToStringUTF8(glGetString(0x1F01)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
