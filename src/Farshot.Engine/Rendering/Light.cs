namespace Farshot.Engine;

public enum LightType { Directional, Point }

/// <summary>The sun (directional, shining along the object's forward) or a point light (muzzle flash, lamp).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Point lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;
}
