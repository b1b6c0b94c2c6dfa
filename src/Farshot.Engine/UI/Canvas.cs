using System.Numerics;

namespace Farshot.Engine;

/// <summary>The root of a screen UI tree: its rect transforms are laid out in a 1920×1080 reference and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 scales with the width, 1 with the height, between blends the two (log-space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases draw in ascending order; a higher one takes clicks first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Reference units to pixels for a screen of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(MatchWidthOrHeight)));
    }

    protected internal override void Awake() => World.Ui.Touch();
}

/// <summary>
/// Placement of a UI element inside its parent: anchors and pivot are fractions of the parent's rectangle with (0, 0)
/// at its top left; position and size are in reference units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference units (+y down).</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span, in reference units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Where the element was laid out last frame, in window pixels.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Lays this element out in a parent rectangle (pixels) at a scale (pixels per reference unit).</summary>
    public Rect Layout(Rect parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X * scale, h = ay1 - ay0 + SizeDelta.Y * scale;
        float px = Mathf.LerpUnclamped(ax0, ax1, Pivot.X) + AnchoredPosition.X * scale;
        float py = Mathf.LerpUnclamped(ay0, ay1, Pivot.Y) + AnchoredPosition.Y * scale;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference units.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors at one point of the parent (fractions), with the pivot at the same fraction of itself.</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position; SizeDelta = size;
        return this;
    }
}
