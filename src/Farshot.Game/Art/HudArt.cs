/*
 * Paints the display's sprites pixel by pixel on the CPU. Reading a public property runs its
 * painter the first time and hands back the same texture afterwards, so callers share one instance
 * and a change to its pixels would show wherever it is drawn. The painters measure from pixel
 * centres, hence the + 0.5f, and most turn a distance to the shape's border into alpha through
 * Edge. Apply comes after the last SetPixel, once per texture.
 */
using Farshot.Engine;

namespace Farshot.Game.Art;

/// <summary>The heads-up display's sprites, drawn once in code: radar background, blips and compass, marker icon and arrow, and a flat fill.</summary>
public static class HudArt
{
    /// <summary>
    /// Lazy runs its painter once even if several threads ask together. An exception in the painter
    /// is kept as well, so later reads throw it again instead of retrying.
    /// </summary>
    static readonly Lazy<Texture2D> _radarBackground = new(() => RadarDisc(256));
    static readonly Lazy<Texture2D> _enemyBlip = new(() => Blip(14, new Color(0.95f, 0.25f, 0.2f)));
    static readonly Lazy<Texture2D> _civilianBlip = new(() => Blip(14, new Color(0.35f, 0.75f, 1f)));
    static readonly Lazy<Texture2D> _objectiveBlip = new(() => Blip(16, new Color(1f, 0.8f, 0.2f)));
    static readonly Lazy<Texture2D> _compass = new(() => Compass(64));
    static readonly Lazy<Texture2D> _markerIcon = new(() => Diamond(48));
    static readonly Lazy<Texture2D> _markerArrow = new(() => Arrow(32));
    static readonly Lazy<Texture2D> _solid = new(() =>
    {
        var t = new Texture2D(1, 1) { Name = "solid" };
        t.SetPixel(0, 0, Color.White);
        t.Apply();
        return t;
    });

    public static Texture2D RadarBackground => _radarBackground.Value;
    public static Texture2D EnemyBlip => _enemyBlip.Value;
    public static Texture2D CivilianBlip => _civilianBlip.Value;
    public static Texture2D ObjectiveBlip => _objectiveBlip.Value;
    public static Texture2D Compass64 => _compass.Value;
    public static Texture2D MarkerIcon => _markerIcon.Value;
    public static Texture2D MarkerArrow => _markerArrow.Value;
    /// <summary>One white pixel: a flat fill in whatever colour the GUI draws it with.</summary>
    public static Texture2D Solid => _solid.Value;

    /// <summary>
    /// Takes a distance in pixels, positive inside the shape, and returns coverage: 0.3 gives 0.3,
    /// 1 or more gives 1, a negative value gives 0. That makes a soft border one pixel wide.
    /// </summary>
    static float Edge(float d) => Mathf.Clamp01(d);

    /// <summary>A dark round scope with range rings and cross hairs, transparent outside the circle.</summary>
    static Texture2D RadarDisc(int size)
    {
        var t = new Texture2D(size, size) { Name = "radar" };
        float r = size * 0.5f;
        var face = new Color(0.05f, 0.09f, 0.08f, 0.72f);
        var line = new Color(0.45f, 0.85f, 0.55f, 0.45f);
        var rim = new Color(0.75f, 0.9f, 0.8f, 0.85f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
                // For size 256, r is 128, so the disc is solid up to d = 126 and fades out at 127,
                // inside the texture's border.
                float inside = Edge(r - 1f - d);
                if (inside <= 0f) { t.SetPixel(x, y, Color.Clear); continue; }
                var c = face;
                // The order decides what wins: the rim (d above 123) covers the cross hairs' ends.
                // The rings lie at 32, 64 and 96. With an even size the centre falls between
                // pixels, so the 0.7 limit catches offsets of -0.5 and 0.5 and each hair is two
                // pixels thick.
                if (d > r - 5f) c = rim;
                else if (MathF.Abs(d - r * 0.5f) < 0.8f || MathF.Abs(d - r * 0.25f) < 0.6f || MathF.Abs(d - r * 0.75f) < 0.6f) c = line;
                else if (MathF.Abs(dx) < 0.7f || MathF.Abs(dy) < 0.7f) c = line;
                // Coverage multiplies the colour's own alpha, which keeps the face see-through at
                // 0.72 instead of making it solid.
                t.SetPixel(x, y, c.WithAlpha(c.A * inside));
            }
        t.Apply();
        return t;
    }

    /// <summary>A bright dot with a dark ring, readable over any ground.</summary>
    static Texture2D Blip(int size, Color color)
    {
        var t = new Texture2D(size, size) { Name = "blip" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Edge(r - d);
                // For size 14 the colour fills d up to 5 and the dark ring takes the last two
                // pixels up to 7.
                var c = d > r - 2f ? new Color(0f, 0f, 0f, 0.8f) : color;
                t.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A north pointer: a red needle up, a pale one down, and a small hub.</summary>
    static Texture2D Compass(int size)
    {
        var t = new Texture2D(size, size) { Name = "compass" };
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                // Half the needle's width: 5 pixels at the centre, 2.5 at dy = 15 and 0 at dy = 30
                // for size 64. Max stops it going negative beyond the tips.
                float half = MathF.Max(0f, 5f * (1f - MathF.Abs(dy) / (c - 2f)));
                Color col = Color.Clear;
                if (MathF.Abs(dx) < half) col = dy < 0 ? new Color(0.95f, 0.25f, 0.2f) : new Color(0.9f, 0.92f, 0.9f);
                // Tested after the needle so that the hub, 3 pixels in radius (9 is its square),
                // covers the middle.
                if (dx * dx + dy * dy < 9f) col = new Color(0.15f, 0.15f, 0.15f);
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }

    /// <summary>A hollow diamond, white so a marker's colour tints it.</summary>
    static Texture2D Diamond(int size)
    {
        var t = new Texture2D(size, size) { Name = "marker" };
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Adding the absolute offsets, rather than taking a straight-line distance, makes
                // the lines of equal d diamonds.
                float d = MathF.Abs(x + 0.5f - c) + MathF.Abs(y + 0.5f - c);
                // For size 48 the frame runs from d = 17 to 23. The product keeps what lies within
                // both borders, and Max then adds the small core, which ends at 8.4.
                float outer = Edge(c - 1f - d), inner = Edge(d - (c - 7f));
                float core = Edge(c * 0.35f - d);
                float a = MathF.Max(outer * inner, core);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A solid triangle pointing right.</summary>
    static Texture2D Arrow(int size)
    {
        var t = new Texture2D(size, size) { Name = "marker arrow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // fx grows from left to right, and fy is 0 on the middle row and near 1 at the top
                // and bottom. The shape is where fx + fy stays below 1: full height at the left, a
                // point at the right.
                float fx = (x + 0.5f) / size, fy = MathF.Abs((y + 0.5f) / size - 0.5f) * 2f;
                float a = Edge((1f - fx - fy) * size * 0.5f) * Edge(fx * size);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
