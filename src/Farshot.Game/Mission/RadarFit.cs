using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>
/// Keeps the radar a fixed share of the window's height, with a margin from its corner, at any window size, and
/// its circle showing the same stretch of ground whatever its size in pixels.
/// </summary>
public class RadarFit : Behaviour
{
    public Radar? radar;
    /// <summary>Side of the radar as a share of the screen's height.</summary>
    public float heightShare = 0.25f;
    public float marginShare = 0.028f;
    /// <summary>World units from the centre to the edge of the radar's circle.</summary>
    public float worldRadius = 100f;

    // runs before the radar's own placement each frame
    protected override void Update()
    {
        if (radar == null) return;
        float h = Screen.Height;
        radar.Size = MathF.Round(h * heightShare);
        float m = MathF.Round(h * marginShare);
        radar.PositionOffset = new Vector2(m, m);
        // the range is Distance × Scale, and a pixel is Scale world units: both meet at the circle's edge
        radar.Scale = worldRadius / (radar.Size * 0.5f);
        radar.Distance = radar.Size * 0.5f;
    }
}
