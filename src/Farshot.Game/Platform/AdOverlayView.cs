using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// Draws the simulated ads over everything: the full-screen house ad with its countdown and close button,
/// and the banners at their places. Clicks go back to the overlay.
/// </summary>
public sealed class AdOverlayView : Behaviour
{
    // drawn on top of every other GUI
    const int TopDepth = -10000;
    static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.94f);
    static readonly Color Card = new(0.95f, 0.62f, 0.15f, 1f);
    static readonly Color BannerColor = new(0.16f, 0.42f, 0.78f, 0.95f);
    static readonly Color Ink = new(0.08f, 0.07f, 0.06f, 1f);

    // texts by what they say, with room from the start: an ad first shown on a result screen builds only its countdown
    readonly Dictionary<(int Seconds, bool Rewarded), string> _countdowns = new(64);
    readonly Dictionary<BannerSlot, string> _bannerTexts = new(8);
    readonly Dictionary<(bool Rewarded, string Network), string> _titles = new(8);
    AdOverlay? _overlay;
    Texture2D? _fill;

    protected override void Start()
    {
        _overlay = GetComponent<AdOverlay>();
        // the fill and the texts of the ads the settings run, made now: the frame a mission ends in shows an interstitial
        _fill = Art.HudArt.Solid;
        var settings = SimulatedAds.SettingsOf(World);
        foreach (var (network, ads) in new[] { (MobileAds.MobileAdsSdk.NetworkName, settings.Admob), (Veloq.VeloqAds.NetworkName, settings.Veloq) })
        {
            Title(false, network);
            Title(true, network);
            for (int s = 0; s <= (int)MathF.Ceiling(ads.InterstitialSeconds); s++) Countdown(s, false);
            for (int s = 0; s <= (int)MathF.Ceiling(ads.RewardedSeconds); s++) Countdown(s, true);
        }
    }

    protected override void OnGUI()
    {
        if (_overlay == null) return;
        var gui = GUI;
        gui.Depth = TopDepth;
        int w = Screen.Width, h = Screen.Height;
        // by index: a foreach over the read-only list boxes its enumerator every frame
        var banners = _overlay.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var slot = banners[i];
            if (!slot.Showing) continue;
            var (x, y, bw, bh) = AdOverlay.Place(slot, w, h);
            var r = new Rect(x, y, bw, bh);
            gui.Color = BannerColor;
            gui.Box(r);
            gui.Color = Color.White;
            if (gui.Button(r, BannerText(slot))) _overlay.ClickBanner(slot);
        }
        var ad = _overlay.Current;
        if (ad == null) return;
        // flat fills: a box is drawn in the GUI's own dark, see-through look, and the screen behind showed through the ad
        var fill = _fill!;
        gui.Color = Shade;
        gui.DrawTexture(new Rect(0, 0, w, h), fill);
        float cw = MathF.Min(w * 0.6f, 760f), ch = MathF.Min(h * 0.5f, 380f);
        var card = new Rect((w - cw) / 2f, (h - ch) / 2f, cw, ch);
        gui.Color = Card;
        gui.DrawTexture(card, fill);
        // dark on the orange card: white read poorly there
        gui.Color = Ink;
        gui.FontSize = 30f;
        gui.Label(new Rect(card.X + 24, card.Y + 24, cw - 48, 44), Title(ad));
        gui.FontSize = 22f;
        gui.Label(new Rect(card.X + 24, card.Y + ch - 62, cw - 180, 40), Countdown(ad));
        gui.Color = Color.White;
        if (ad.CloseButtonVisible && gui.Button(new Rect(card.XMax - 140, card.Y + ch - 72, 116, 48), "Close"))
            _overlay.PressClose();
        gui.FontSize = ImmediateGui.DefaultFontSize;
    }

    string Title(FullScreenAdView ad) => Title(ad.Rewarded, ad.Network);

    string Title(bool rewarded, string network)
    {
        var key = (rewarded, network);
        if (!_titles.TryGetValue(key, out var t))
        {
            t = $"{(rewarded ? "Rewarded ad" : "Ad")} · {network}";
            _titles[key] = t;
        }
        return t;
    }

    string Countdown(FullScreenAdView ad) =>
        ad.RanToEnd ? (ad.Rewarded ? "Reward earned" : "") : Countdown(ad.CountdownSeconds, ad.Rewarded);

    string Countdown(int seconds, bool rewarded)
    {
        var key = (seconds, rewarded);
        if (!_countdowns.TryGetValue(key, out var s))
        {
            s = rewarded ? $"Reward in {seconds} s" : $"Close in {seconds} s";
            _countdowns[key] = s;
        }
        return s;
    }

    string BannerText(BannerSlot slot)
    {
        if (!_bannerTexts.TryGetValue(slot, out var s))
        {
            s = $"AD · {slot.Network}";
            _bannerTexts[slot] = s;
        }
        return s;
    }
}
