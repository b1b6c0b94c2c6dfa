using Farshot.Game.Weapons;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// What the gun shop shows of each gun, by gun index: its name (also its unlock key), its price and a few figures.
/// The figures are read from the weapons' gun table, so the shop never promises what the gun does not do; the prices,
/// roles and models are the shop's own.
/// </summary>
public static class ShopCatalog
{
    public sealed record Gun(string Name, int Price, string Role, float Damage, int RaysPerShot, float ShotsPerSecond, int Magazine, float RangeMetres,
        string ModelKey, bool Scope);

    public static readonly Gun[] Guns =
    [
        From(GunTable.Rifle, 0, "Assault rifle", "gun.rifle"),
        From(GunTable.NorinceCQ, 300, "Close-quarters carbine", "gun.carbine"),
        From(GunTable.Sniper, 800, "Scoped sniper rifle", "gun.sniper"),
        From(GunTable.Blaster, 1500, "Heavy blaster", "gun.blaster"),
        From(GunTable.Knife, 2500, "Combat knife", "gun.knife"),
    ];

    static Gun From(int index, int price, string role, string model)
    {
        var g = GunTable.Guns[index];
        return new Gun(g.Name, price, role, g.Damage, g.RaysPerShot, g.FireRate, g.Clip, g.Range, model, g.Scoped);
    }

    /// <summary>The weapon names as the shop's list holds them (the unlock keys).</summary>
    public static List<string> WeaponNames()
    {
        var names = new List<string>();
        foreach (var g in Guns) names.Add(g.Name);
        return names;
    }
}
