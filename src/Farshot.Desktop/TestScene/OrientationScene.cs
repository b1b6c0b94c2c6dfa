using System.Numerics;
using Farshot.Engine;

namespace Farshot.Desktop.TestScene;

/// <summary>
/// A check of the drawing conventions: moving meshes whose geometry sits ahead of their object along local +z.
/// Drawn right, the red one is straight ahead and the blue one, turned right, is to the right.
/// </summary>
public static class OrientationScene
{
    public const int Index = 101;
    public const string Name = "test-orientation";
    public static readonly Color Ahead = new(0.9f, 0.1f, 0.1f), Right = new(0.1f, 0.2f, 0.9f);

    public static void Register(World world) => world.Scenes.Register(Index, Name, Build);

    static void Build(World w)
    {
        w.RenderSettings.FogDensity = 0f;
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        Place(w, "ahead", 0f, Ahead);
        Place(w, "right", 30f, Right);
    }

    static void Place(World w, string name, float yaw, Color color)
    {
        var go = w.CreateObject(name);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Box(Matrix4x4.CreateTranslation(0f, 0f, 8f), new Vector3(2f, 2f, 2f), color).ToMesh(name);
        r.Material = new Material { Color = Color.White, Unlit = true };
    }
}
