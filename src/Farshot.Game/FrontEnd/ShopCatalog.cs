namespace Farshot.Game.FrontEnd;

/// <summary>
/// What the gun shop shows of each gun, by gun index: its name (also its unlock key), its price and a few figures.
/// Names and figures are a copy of the weapons' gun table (Weapons/GunTable.cs on its own branch), kept in this one
/// place so that the shop can read the table itself once both are in; the prices are the shop's own.
/// </summary>
public static class ShopCatalog
{
    public sealed record Gun(string Name, int Price, string Role, float Damage, int RaysPerShot, float ShotsPerSecond, int Magazine, float RangeMetres,
        string ModelKey, bool Scope);

    public static readonly Gun[] Guns =
    [
        new("Rifle", 0, "Assault rifle", 30f, 1, 1f / 0.13f, 30, 120f, "gun.rifle", false),
        new("Norince CQ", 300, "Close-quarters carbine", 22f, 1, 1f / 0.09f, 25, 60f, "gun.carbine", false),
        new("Sniper", 800, "Scoped sniper rifle", 90f, 1, 1f / 1.25f, 5, 300f, "gun.sniper", true),
        new("Blaster", 1500, "Heavy blaster", 45f, 3, 1f / 0.4f, 12, 50f, "gun.blaster", false),
        new("Knif", 2500, "Combat knife", 100f, 1, 1f / 0.5f, 0, 2.2f, "gun.knife", false),
    ];

    /// <summary>The weapon names as the shop's list holds them (the unlock keys).</summary>
    public static List<string> WeaponNames()
    {
        var names = new List<string>();
        foreach (var g in Guns) names.Add(g.Name);
        return names;
    }
}
