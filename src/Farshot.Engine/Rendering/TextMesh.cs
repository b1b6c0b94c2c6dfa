namespace Farshot.Engine;

/// <summary>A 3D text label at its object's position (floating hit points, signs).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.25f;
    /// <summary>Turns to face the drawing camera; otherwise it lies in the object's x-y plane.</summary>
    public bool FaceCamera { get; set; } = true;
}
