using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Sniper;

/// <summary>
/// Builds the sniper kit a level needs for bullet time: the manager, and the bullet-time camera with three presets
/// (behind the bullet, beside it, under it), taking its view from the player's camera while an action shows.
/// </summary>
public static class SniperKitRig
{
    /// <summary>Guns draw on this layer; the bullet-time camera leaves them out.</summary>
    public const int WeaponLayer = 8;

    public static SniperManager Build(World w, Camera playerCamera)
    {
        var kit = w.CreateObject("Sniper kit");
        var manager = kit.AddComponent<SniperManager>();
        var camObject = w.CreateObject("Bullet-time camera", kit);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.02f;
        cam.FarClipPlane = 1200f;
        cam.CullingMask = ~(1 << WeaponLayer);
        var btc = camObject.AddComponent<BulletTimeCamera>();
        btc.actionCamera = cam;
        btc.playerCamera = playerCamera;
        btc.presets =
        [
            Preset(camObject, "behind", 0.08f, new Vector2(0f, 0.18f)),
            Preset(camObject, "beside", 0.07f, new Vector2(0.9f, 0.25f)),
            Preset(camObject, "under", 0.09f, new Vector2(-0.5f, -0.3f)),
        ];
        foreach (var p in btc.presets) p.rig = btc;
        manager.bulletTimeCamera = btc;
        return manager;
    }

    static BulletTimePreset Preset(GameObject on, string name, float scale, Vector2 side)
    {
        var child = on.World.CreateObject($"preset {name}", on);
        var p = child.AddComponent<BulletTimePreset>();
        p.TimeScale = scale;
        p.Side = side;
        return p;
    }
}
