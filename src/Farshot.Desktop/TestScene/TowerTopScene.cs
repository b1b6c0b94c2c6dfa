using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Scenes;

namespace Farshot.Desktop.TestScene;

/// <summary>
/// The training range seen from just above its jump tower, looking down where the platform lies flush on the column's
/// top: the two surfaces must not fight in stripes. A label lies on that surface and must show whole.
/// </summary>
public static class TowerTopScene
{
    public const int Index = 102;
    public const string Name = "test-tower-top";
    public static readonly Color LabelColor = new(1f, 0f, 0f);
    /// <summary>The inset camera's part of the screen, in fractions from the top left.</summary>
    public static readonly Rect InsetRect = new(0.02f, 0.03f, 0.25f, 0.25f);

    public static void Register(World world) => world.Scenes.Register(Index, Name, Build);

    static void Build(World w)
    {
        TrainingRange.Build(w);
        var top = TrainingRange.TowerCentre + new Vector3(0f, TrainingRange.TowerTop, 0f);
        var view = w.CreateObject("Tower view");
        view.Transform.Position = top + new Vector3(0f, 3f, -3.5f);
        view.Transform.LookAt(top + new Vector3(0f, 0f, 0.5f));
        var cam = view.AddComponent<Camera>();
        // drawn after the player's views, so it is the picture on screen
        cam.Depth = 10; cam.NearClipPlane = 0.05f; cam.FieldOfView = 60f;
        // a small view from the range's start in the top left corner, drawn into its own part of the screen
        var inset = w.CreateObject("Inset view");
        inset.Transform.Position = TrainingRange.Spawn + new Vector3(0f, 3f, -6f);
        inset.Transform.LookAt(top);
        var ic = inset.AddComponent<Camera>();
        ic.Depth = 20; ic.FieldOfView = 50f; ic.Rect = InsetRect;
        // a label on the flush surface
        var label = w.CreateObject("Buried label");
        label.Transform.Position = top + new Vector3(0f, 0f, 0.5f);
        var tm = label.AddComponent<TextMesh>(); tm.Text = "-10"; tm.Color = LabelColor; tm.CharacterSize = 0.5f;
    }
}
