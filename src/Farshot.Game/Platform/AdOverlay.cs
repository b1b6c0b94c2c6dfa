using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerAnchor { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>A full-screen house ad on screen: what it is, its countdown, and whether it ran to its end.</summary>
public sealed class FullScreenAdView
{
    internal Action? Presented, Ended;
    internal Action<bool>? Closed;
    internal float? CloseAt;
    internal float AutoCloseAfterEnd = -1f;

    public string Network { get; }
    public SimAdKind Kind { get; }
    public string AdUnitId { get; }
    /// <summary>Running time in real seconds.</summary>
    public float Duration { get; internal set; }
    public float Elapsed { get; internal set; }
    public float Remaining => MathF.Max(0f, Duration - Elapsed);
    /// <summary>The whole seconds the countdown shows.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(Remaining);
    public bool RanToEnd { get; internal set; }
    public bool IsClosed { get; internal set; }
    public bool Rewarded => Kind is SimAdKind.Rewarded or SimAdKind.RewardedInterstitial or SimAdKind.VideoRewarded;
    /// <summary>Rewarded ads may be closed at any time (forfeiting the reward); the others once the countdown is over.</summary>
    public bool CloseButtonVisible => !IsClosed && (Rewarded || RanToEnd);

    internal FullScreenAdView(string network, SimAdKind kind, string adUnitId, float duration)
    {
        Network = network;
        Kind = kind;
        AdUnitId = adUnitId;
        Duration = duration;
    }

    public override string ToString() => $"{Network} {Kind} {AdUnitId} {Elapsed:0.0}/{Duration:0.0}s";
}

/// <summary>A banner view as the screen shows it.</summary>
public sealed class BannerSlot
{
    internal Action? Clicked;

    public string Network { get; }
    public string AdUnitId { get; }
    public BannerAnchor Anchor { get; }
    /// <summary>Size in density-independent pixels (320 x 50 or 300 x 250).</summary>
    public int Width { get; }
    public int Height { get; }
    public bool Visible { get; internal set; }
    public bool Loaded { get; internal set; }
    /// <summary>What the screen draws: a loaded banner that has not been hidden.</summary>
    public bool Showing => Visible && Loaded;

    internal BannerSlot(string network, string adUnitId, BannerAnchor anchor, int width, int height)
    {
        Network = network;
        AdUnitId = adUnitId;
        Anchor = anchor;
        Width = width;
        Height = height;
    }

    public override string ToString() => $"{Network} {AdUnitId} {Width}x{Height} at {Anchor}{(Showing ? "" : " (not drawn)")}";
}

/// <summary>
/// The ads' share of the screen, shared by both simulated networks: at most one full-screen ad at a time,
/// and the banner views. The window draws it; the close button and banner taps come back through
/// <see cref="PressClose"/> and <see cref="ClickBanner"/>.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Phone screens in density-independent pixels; banners scale from this to the window.</summary>
    public const float ReferenceWidth = 640f, ReferenceHeight = 360f;

    readonly List<BannerSlot> _banners = new();

    public FullScreenAdView? Current { get; private set; }
    /// <summary>Every banner view that exists, drawn or not, in creation order.</summary>
    public IReadOnlyList<BannerSlot> Banners => _banners;
    public int FullScreenShown { get; private set; }
    public int WatchedToEnd { get; private set; }
    public int RewardedWatchedToEnd { get; private set; }
    /// <summary>Shows turned away because another full-screen ad was up.</summary>
    public int RefusedWhileBusy { get; private set; }

    /// <summary>The overlay of a world, made on first use on an object that survives scene loads.</summary>
    public static AdOverlay For(World world)
    {
        var host = AdsPlatformObject.Get(world);
        var overlay = host.GetComponent<AdOverlay>();
        if (overlay != null) return overlay;
        overlay = host.AddComponent<AdOverlay>();
        host.AddComponent<AdOverlayView>();
        return overlay;
    }

    internal bool TryPresent(FullScreenAdView ad)
    {
        if (Current != null) { RefusedWhileBusy++; return false; }
        Current = ad;
        FullScreenShown++;
        return true;
    }

    protected override void Update()
    {
        var ad = Current;
        if (ad == null) return;
        ad.Elapsed += Time.UnscaledDeltaTime;
        if (!ad.RanToEnd && ad.Elapsed >= ad.Duration - 1e-4f)
        {
            ad.RanToEnd = true;
            WatchedToEnd++;
            if (ad.Rewarded) RewardedWatchedToEnd++;
            ad.Ended?.Invoke();
        }
        if (Current != ad) return;
        if (ad.CloseAt is float at && ad.Elapsed >= MathF.Min(at, ad.Duration + 3600f) - 1e-4f) Close(ad);
        else if (ad.RanToEnd && ad.AutoCloseAfterEnd >= 0f && ad.Elapsed >= ad.Duration + ad.AutoCloseAfterEnd - 1e-4f) Close(ad);
    }

    /// <summary>The close button of the full-screen ad; ignored while the button is not shown.</summary>
    public bool PressClose()
    {
        var ad = Current;
        if (ad == null || !ad.CloseButtonVisible) return false;
        Close(ad);
        return true;
    }

    void Close(FullScreenAdView ad)
    {
        if (Current != ad) return;
        Current = null;
        ad.IsClosed = true;
        ad.Closed?.Invoke(ad.RanToEnd);
    }

    internal BannerSlot AddBanner(string network, string adUnitId, BannerAnchor anchor, int width, int height)
    {
        var slot = new BannerSlot(network, adUnitId, anchor, width, height);
        _banners.Add(slot);
        return slot;
    }

    internal void RemoveBanner(BannerSlot slot) => _banners.Remove(slot);

    /// <summary>A tap on a drawn banner: the network opens its page and reports the return.</summary>
    public bool ClickBanner(BannerSlot slot)
    {
        if (!slot.Showing || !_banners.Contains(slot)) return false;
        slot.Clicked?.Invoke();
        return true;
    }

    /// <summary>The banners the screen draws now.</summary>
    public int ShowingBannerCount()
    {
        int n = 0;
        foreach (var b in _banners) if (b.Showing) n++;
        return n;
    }

    /// <summary>A banner's rectangle in window pixels: its phone size scaled to the window, at its anchor.</summary>
    public static (float X, float Y, float Width, float Height) Place(BannerSlot slot, int screenWidth, int screenHeight)
    {
        float scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        float w = slot.Width * scale, h = slot.Height * scale;
        float left = 0f, centre = (screenWidth - w) / 2f, right = screenWidth - w;
        float top = 0f, bottom = screenHeight - h;
        return slot.Anchor switch
        {
            BannerAnchor.Top => (centre, top, w, h),
            BannerAnchor.Bottom => (centre, bottom, w, h),
            BannerAnchor.TopLeft => (left, top, w, h),
            BannerAnchor.TopRight => (right, top, w, h),
            BannerAnchor.BottomLeft => (left, bottom, w, h),
            _ => (right, bottom, w, h),
        };
    }
}

/// <summary>The one object per world that carries the simulated SDKs' components.</summary>
internal static class AdsPlatformObject
{
    public const string Name = "AdsPlatform";

    public static GameObject Get(World world)
    {
        foreach (var root in world.Scenes.Persistent.RootObjects)
            if (root.Name == Name && !root.IsDestroyed) return root;
        var go = world.CreateObject(Name);
        world.DontDestroyOnLoad(go);
        return go;
    }
}
