namespace Farshot.Engine;

/// <summary>Interim screen text: keeps its content for logic and tests.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    public Color Color { get; set; } = Color.White;
}

/// <summary>Interim screen image: colour and fill amount.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; } = 1f;
}
