namespace Farshot.Game.FrontEnd;

/// <summary>
/// What the gun shop shows of each gun, by gun index: its name (also its unlock key), its price and a few figures.
/// The figures are the shop's copy of the weapons' gun table, kept in this one place so they can be pointed at it.
/// </summary>
public static class ShopCatalog
{
    public sealed record Gun(string Name, int Price, string Role, float Damage, float ShotsPerSecond, int Magazine, int RangeMetres, string ModelKey, bool Scope);

    public static readonly Gun[] Guns =
    [
        new("Rifle", 0, "Assault rifle", 20f, 7.7f, 30, 120, "gun.rifle", false),
        new("Norince CQ", 300, "Close-quarters carbine", 25f, 11.1f, 25, 80, "gun.carbine", false),
        new("Sniper", 800, "Scoped sniper rifle", 90f, 0.8f, 5, 600, "gun.sniper", true),
        new("Blaster", 1500, "Heavy blaster", 60f, 2.5f, 12, 150, "gun.blaster", false),
        new("Knife", 2500, "Combat knife", 100f, 2f, 1, 2, "gun.knife", false),
    ];

    /// <summary>The weapon names as the shop's list holds them (the unlock keys).</summary>
    public static List<string> WeaponNames()
    {
        var names = new List<string>();
        foreach (var g in Guns) names.Add(g.Name);
        return names;
    }
}
