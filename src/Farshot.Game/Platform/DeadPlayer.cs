using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Game.Platform;

/// <summary>
/// The dead-player template: the fallen body from the art set with a camera on its sinking view point, so the
/// view carries on after the player object is gone.
/// </summary>
public static class DeadPlayer
{
    public const string TemplateKey = "Deadplayer";

    public static GameObject Template(World world) => world.Templates.Get(TemplateKey, Build);

    static GameObject Build(World w)
    {
        var root = w.Instantiate(Models.Get(w, PeopleArt.DeadPlayer));
        root.Name = "Deadplayer";
        var view = root.Transform.Find("CameraPoint")?.GameObject ?? w.CreateObject("CameraPoint", root);
        view.Tag = Camera.MainCameraTag;
        PlayerParts.AddCamera(view);
        return root;
    }
}
