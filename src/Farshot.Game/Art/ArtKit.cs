/*
 * Turns meshes and animation clips into small object trees for the model builders. A builder makes
 * a Root, hangs named Parts under it, then calls AddClips on the object whose children the clips
 * move. Clip tracks find their parts by name, so a name passed to Part and the path in a clip must
 * agree.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Art;

/// <summary>Small helpers the model builders share: parts with meshes, points, shared materials.</summary>
public static class ArtKit
{
    public static readonly Material Solid = new() { Name = "solid", Color = Color.White };
    public static readonly Material Glow = new() { Name = "glow", Color = Color.White, Emissive = new Color(1f, 0.85f, 0.5f), Unlit = true };
    public static readonly Material Clear = new() { Name = "clear", Color = new Color(1, 1, 1, 0.8f), Transparent = true };
    public static readonly Material Haze = new() { Name = "haze", Color = new Color(1, 1, 1, 0.55f), Transparent = true, Unlit = true };

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    public static Matrix4x4 At(Vector3 p, Vector3 euler) => MeshBuilder.At(p, euler);
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A child object with a transform pose and, when given, a mesh drawn with a material.</summary>
    public static GameObject Part(World w, GameObject parent, string name, Mesh? mesh, Vector3 position, Vector3? euler = null, Material? material = null)
    {
        var go = w.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        // Without an euler the part keeps the rotation CreateObject gave it.
        if (euler is { } e) go.Transform.LocalRotation = Rotation.Euler(e);
        if (mesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // A mesh with no material is drawn with Solid; a part with no mesh gets no renderer at
            // all and serves as a bare point.
            r.Material = material ?? Solid;
        }
        return go;
    }

    public static GameObject Root(World w, string name, Mesh? mesh = null, Material? material = null, bool isStatic = false)
    {
        var go = w.CreateObject(name);
        if (mesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material ?? Solid;
            r.Static = isStatic;
        }
        return go;
    }

    public static Animation AddClips(GameObject go, IEnumerable<AnimationClip> clips, string? autoPlay = null)
    {
        var a = go.AddComponent<Animation>();
        a.PlayAutomatically = autoPlay != null;
        foreach (var c in clips) a.AddClip(c);
        // GetClip looks by name, so the clips must be added first; with autoPlay null nothing
        // starts by itself.
        if (autoPlay != null) a.Clip = a.GetClip(autoPlay);
        return a;
    }

    public static float[] T(params float[] t) => t;
}
