namespace Farshot.Game.Weapons;

/// <summary>How one gun plays: what the gun shop shows and what the gun rig writes into the firearm.</summary>
public sealed record GunStats(
    int Index,
    string Name,
    float Damage,
    float Range,
    int Clip,
    int Reserve,
    int RaysPerShot,
    float SpreadHip,
    float SpreadAim,
    float Force,
    float FireTime,
    float AimFov,
    float WeaponAimFov,
    bool Scoped,
    bool Melee)
{
    /// <summary>Shots per second with the trigger held: one per fire clip.</summary>
    public float FireRate => 1f / FireTime;
}

/// <summary>
/// The five guns by gun index. The rifle is the all-rounder a new player starts with; the carbine empties its clip
/// fast at close quarters; the sniper rifle kills at 150 m through its scope and little else; the blaster throws
/// three heavy bolts per shot; the knife only reaches what is in arm's length.
/// </summary>
public static class GunTable
{
    public const int Rifle = 0, NorinceCQ = 1, Sniper = 2, Blaster = 3, Knife = 4;

    public static readonly GunStats[] Guns =
    [
        new(Rifle, "Rifle", Damage: 30f, Range: 120f, Clip: 30, Reserve: 150, RaysPerShot: 1, SpreadHip: 0.05f, SpreadAim: 0.012f,
            Force: 400f, FireTime: 0.13f, AimFov: 40f, WeaponAimFov: 22f, Scoped: false, Melee: false),
        new(NorinceCQ, "Norince CQ", Damage: 22f, Range: 60f, Clip: 25, Reserve: 200, RaysPerShot: 1, SpreadHip: 0.07f, SpreadAim: 0.03f,
            Force: 300f, FireTime: 0.09f, AimFov: 50f, WeaponAimFov: 24f, Scoped: false, Melee: false),
        // 5 degrees puts a man at 150 m some 40 pixels tall on a 1080-line screen
        new(Sniper, "Sniper", Damage: 90f, Range: 300f, Clip: 5, Reserve: 30, RaysPerShot: 1, SpreadHip: 0.1f, SpreadAim: 0f,
            Force: 900f, FireTime: 1.25f, AimFov: 5f, WeaponAimFov: 12f, Scoped: true, Melee: false),
        new(Blaster, "Blaster", Damage: 45f, Range: 50f, Clip: 12, Reserve: 60, RaysPerShot: 3, SpreadHip: 0.09f, SpreadAim: 0.05f,
            Force: 1200f, FireTime: 0.4f, AimFov: 50f, WeaponAimFov: 24f, Scoped: false, Melee: false),
        new(Knife, "Knif", Damage: 100f, Range: 2.2f, Clip: 0, Reserve: 0, RaysPerShot: 1, SpreadHip: 0f, SpreadAim: 0f,
            Force: 200f, FireTime: 0.5f, AimFov: 65f, WeaponAimFov: 32f, Scoped: false, Melee: true),
    ];

    /// <summary>The gun at an index, or null for an index the table does not hold.</summary>
    public static GunStats? Of(int index) => index >= 0 && index < Guns.Length ? Guns[index] : null;
}
