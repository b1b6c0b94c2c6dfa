namespace Farshot.Game.Demo;

/// <summary>How the target's next hit is labelled.</summary>
public enum EnumChangeHPType
{
    Normal = 0,
    CustomColor = 1,
    CustomForce = 2,
    CustomColorandForce = 3,
    CustomText = 4,
}
