namespace Farshot.Engine;

/// <summary>Sky, ambient light and fog of the loaded scene; scene builders set them, the window draws them.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.32f, 0.52f, 0.85f);
    public Color SkyHorizon { get; set; } = new(0.72f, 0.82f, 0.92f);
    public Color Ground { get; set; } = new(0.35f, 0.32f, 0.28f);
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.92f);
    /// <summary>Exponential-squared fog density per unit.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>A full-screen tint drawn over the 3D views (the pain overlay); alpha 0 draws nothing.</summary>
    public Color ScreenTint { get; set; } = Color.Clear;

    public void Reset()
    {
        var d = new RenderSettings();
        SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; Ground = d.Ground; Ambient = d.Ambient;
        Fog = d.Fog; FogColor = d.FogColor; FogDensity = d.FogDensity; ScreenTint = d.ScreenTint;
    }
}
