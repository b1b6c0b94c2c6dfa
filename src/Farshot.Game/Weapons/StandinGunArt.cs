/*
 * Puts a body mesh, and a scope where the art table lists one and the library has it, on a gun
 * object picked by table index; all parts share one material.
 */
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Game.Weapons;

/// <summary>Dresses a stand-in gun in the first-person look of the gun at its index.</summary>
public static class StandinGunArt
{
    static readonly Material Finish = new() { Name = "gun" };

    public static string NameOf(int index) => index >= 0 && index < GunArt.Guns.Length ? GunArt.Guns[index].Name : $"Gun {index}";

    public static void Dress(World w, GameObject gun, int index)
    {
        // An index outside the table leaves the gun without a renderer, while NameOf still gives
        // it a name such as "Gun 12".
        if (index < 0 || index >= GunArt.Guns.Length) return;
        var key = GunArt.Guns[index].Key;
        var lib = ArtLibrary.Shared;
        var r = gun.AddComponent<MeshRenderer>();
        r.Mesh = lib.Mesh($"{key}/body");
        r.Material = Finish;
        r.CastShadows = false;
        if (GunArt.Guns[index].Scope && lib.Meshes.TryGetValue($"{key}/scope", out var scope))
        {
            var s = w.CreateObject("scope", gun);
            // The layer is copied once, so set the gun's layer before calling Dress or the scope
            // stays on the old one.
            s.Layer = gun.Layer;
            var sr = s.AddComponent<MeshRenderer>();
            sr.Mesh = scope; sr.Material = Finish; sr.CastShadows = false;
        }
    }
}
