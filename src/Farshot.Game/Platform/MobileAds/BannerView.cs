/*
 * Keeps one banner slot on the ad overlay from construction until Destroy. The slot carries two
 * independent states: Visible, switched by Show and Hide, and Loaded, set by the answer to LoadAd,
 * so a hidden banner can still load. Answers change the slot directly, while events go out on the
 * SDK's worker thread. After Destroy, loading, showing and hiding do nothing.
 */
namespace Farshot.Game.Platform.MobileAds;

/// <summary>A banner view of one ad unit, size and position; it shows once created and loads on request.</summary>
public sealed class BannerView
{
    readonly MobileAdsSdk _sdk;
    readonly BannerSlot _slot;
    int _loadToken;
    bool _destroyed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public BannerSlot Slot => _slot;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    /// <summary>The player came back from the page that a tap on the banner opened.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    public BannerView(MobileAdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        AdUnitId = adUnitId ?? "";
        Size = size ?? AdSize.Banner;
        Position = position;
        // The cast maps by number, so AdPosition and BannerAnchor must keep equal values for equal
        // places.
        _slot = sdk.Overlay.AddBanner(MobileAdsSdk.NetworkName, AdUnitId, (BannerAnchor)(int)position, Size.Width, Size.Height);
        _slot.Visible = true;
        _slot.Clicked = () => _sdk.Core.After(1f, () =>
        {
            // Checked once the second is over, so a banner destroyed in the meantime raises
            // nothing.
            if (!_destroyed) _sdk.OnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });
    }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        // Each request outdates the one before: after two calls _loadToken is 2, so the answer
        // holding token 1 is dropped without an event.
        int token = ++_loadToken;
        _sdk.ScheduleLoad(SimAdKind.Banner, AdUnitId, () => !_destroyed && token == _loadToken, d =>
        {
            if (d.Result == LoadResult.Fill)
            {
                _slot.Loaded = true;
                _sdk.OnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
            else
            {
                // A failed reload also clears the state an earlier fill had set.
                _slot.Loaded = false;
                var args = new AdFailedToLoadEventArgs { LoadAdError = d.Result == LoadResult.Fail ? MobileAdsErrors.Load(d.ErrorKind ?? "", d.Message) : null };
                _sdk.OnWorker(() => OnAdFailedToLoad?.Invoke(this, args));
            }
        });
    }

    public void Show() { if (!_destroyed) _slot.Visible = true; }
    public void Hide() { if (!_destroyed) _slot.Visible = false; }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        _slot.Visible = false;
        _sdk.Overlay.RemoveBanner(_slot);
    }

    public bool IsDestroyed => _destroyed;
}
