using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Mission;

/// <summary>
/// Keeps a centred card clear of a banner showing at a side of the screen (the pause and the failed panel bring up
/// the rectangle banner): the card moves to the other side while the banner shows, and back after.
/// </summary>
public class ClearOfBanners : Behaviour
{
    public AdOverlay? overlay;
    public RectTransform? card;
    public float sideAnchor = 0.7f;

    protected override void LateUpdate()
    {
        if (card == null) return;
        float x = 0.5f;
        if (overlay != null)
            // by index: a foreach over the read-only list boxes its enumerator every frame
            for (int i = 0; i < overlay.Banners.Count; i++)
            {
                var b = overlay.Banners[i];
                if (!b.Showing) continue;
                if (b.Anchor is BannerAnchor.BottomLeft or BannerAnchor.TopLeft) { x = sideAnchor; break; }
                if (b.Anchor is BannerAnchor.BottomRight or BannerAnchor.TopRight) { x = 1f - sideAnchor; break; }
            }
        var anchor = new Vector2(x, 0.5f);
        if (card.AnchorMin == anchor) return;
        card.AnchorMin = card.AnchorMax = anchor;
        card.Pivot = new Vector2(0.5f, 0.5f);
    }
}
