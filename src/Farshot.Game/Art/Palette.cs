using Farshot.Engine;

namespace Farshot.Game.Art;

/// <summary>The game's colours: muted earth and foliage tones with a few bright accents for things that matter.</summary>
public static class Palette
{
    static Color Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    public static readonly Color Skin = Hex(0xD9A57E), SkinDark = Hex(0x8C5A3C), Hair = Hex(0x3A2A1E);
    public static readonly Color Olive = Hex(0x5E6B3A), OliveDark = Hex(0x424B28), Khaki = Hex(0xA89868);
    public static readonly Color Desert = Hex(0xB8A07A), DesertDark = Hex(0x8A7452), Boot = Hex(0x2E2620);
    public static readonly Color Gunmetal = Hex(0x34373B), GunDark = Hex(0x1F2124), Steel = Hex(0x8D949B), Wood = Hex(0x7A4E2C);
    public static readonly Color Brass = Hex(0xC9A24A), Tan = Hex(0xB59B6E);
    public static readonly Color ShirtRed = Hex(0xB0413E), ShirtBlue = Hex(0x3F6EA8), ShirtYellow = Hex(0xD8B848), Jeans = Hex(0x3B4A66), Slacks = Hex(0x5A5048);
    public static readonly Color Grass = Hex(0x6E8F3E), GrassDark = Hex(0x4F6B2C), Dirt = Hex(0x8B6D4A), Sand = Hex(0xD8C48E), SandDark = Hex(0xB9A271);
    public static readonly Color Rock = Hex(0x8A8780), RockDark = Hex(0x626059), Snow = Hex(0xEEF2F5), SnowShade = Hex(0xC9D3DD);
    public static readonly Color Leaf = Hex(0x4C7A34), LeafDark = Hex(0x355A26), Pine = Hex(0x2F5A3A), Bark = Hex(0x5B4030);
    public static readonly Color Water = new(0.22f, 0.45f, 0.58f, 0.78f);
    public static readonly Color Plaster = Hex(0xD9CDB4), Roof = Hex(0x9A4B36), Concrete = Hex(0x9A9A94), Plank = Hex(0x9C7650), PlankDark = Hex(0x6E5036);
    public static readonly Color Crate = Hex(0xA07B48), BarrelBlue = Hex(0x3C5F7E), BarrelRed = Hex(0xB83A2E), Hazard = Hex(0xE8C040), Sack = Hex(0xB7A47A);
    public static readonly Color Paint = Hex(0x556B4A), PaintDark = Hex(0x3E4E36), Glass = Hex(0x7FA3B5), Tyre = Hex(0x222222), Lamp = Hex(0xFFE8A8);
    public static readonly Color Deer = Hex(0x9C6B40), DeerBelly = Hex(0xD8C0A0), Antler = Hex(0xD7C9A8), Croc = Hex(0x4E6236), CrocBelly = Hex(0xA8A070);
    public static readonly Color Dog = Hex(0x3A2E26), DogTan = Hex(0xA87848), Creeper = Hex(0x5E7A5A), CreeperDark = Hex(0x3A4A38), Eye = Hex(0xF04030);
    public static readonly Color Flash = Hex(0xFFD070), Smoke = new(0.6f, 0.6f, 0.6f, 0.5f), Blood = Hex(0x8A1010), Fire = Hex(0xFF8A20), Spark = Hex(0xFFE070);
    public static readonly Color Plasma = Hex(0x50D8FF), Label = Hex(0xFFFFFF), Marker = Hex(0xE03A2A);

    /// <summary>
    /// A darker or lighter tone of a colour that keeps its opacity: a plain product with a number scales alpha too,
    /// and a solid part drawn at 0.9 alpha lets what is behind it show through.
    /// </summary>
    public static Color Shade(this Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
