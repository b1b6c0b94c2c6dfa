namespace Farshot.Game.State;

/// <summary>Every key of the saved progress, in one place.</summary>
public static class PrefKeys
{
    /// <summary>float: the coin balance.</summary>
    public const string CoinCollected = "CoinCollected";
    /// <summary>float: coins earned in the current mission.</summary>
    public const string CoinCollectedEnm = "CoinCollectedEnm";
    /// <summary>int: 0 before the first-run coin grant, 2 after it.</summary>
    public const string Coinfirt = "Coinfirt";
    /// <summary>int: level index (0-9) of the mission started last.</summary>
    public const string Levelnumber = "Levelnumber";
    /// <summary>int: how many level locks the level list hides.</summary>
    public const string Playlevels = "Playlevels";
    /// <summary>int: gun index (0-4) of the selected gun.</summary>
    public const string Gunslteded = "Gunslteded";
    /// <summary>int: the same gun index, written together with Gunslteded.</summary>
    public const string ChooseGun = "ChooseGun";
    /// <summary>int: position (1-5) of the gun bought last.</summary>
    public const string GunBuyItem = "GunBuyItem";
    /// <summary>int: 1 once the consent question has been answered.</summary>
    public const string GDPRPenal = "GDPRPenal";
    /// <summary>int: the consent answer, 1 accepted, 0 rejected.</summary>
    public const string AdmobGdpr = "AdmobGdpr";
    /// <summary>int: 1 hides the older level selector's Level2, Level3 and Level4 objects.</summary>
    public const string Level1 = "level1";
    public const string Level2 = "level2";
    public const string Level3 = "level3";

    /// <summary>The guns' unlock keys are the gun shop's weapon names; an owned gun reads 1.</summary>
    public static string WeaponUnlock(string weaponName) => weaponName;
}
