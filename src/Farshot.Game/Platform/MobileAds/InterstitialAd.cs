namespace Farshot.Game.Platform.MobileAds;

/// <summary>A full-screen interstitial for one ad unit: load it, then show it once.</summary>
public sealed class InterstitialAd
{
    readonly MobileAdsSdk _sdk;
    int _loadToken;
    bool _destroyed;
    // what a show calls back, made once
    readonly Action<bool> _closed;
    readonly Action _raiseClosed;
    // made when a load fills, so showing makes nothing; there is one exactly while the ad is loaded
    FullScreenAdView? _view;

    public string AdUnitId { get; }
    public bool IsShowing { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    public InterstitialAd(MobileAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        AdUnitId = adUnitId ?? "";
        _raiseClosed = () => OnAdClosed?.Invoke(this, EventArgs.Empty);
        _closed = _ =>
        {
            IsShowing = false;
            if (!_destroyed) _sdk.OnWorker(_raiseClosed);
        };
    }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        int token = ++_loadToken;
        _view = null;
        _sdk.ScheduleLoad(SimAdKind.Interstitial, AdUnitId, () => !_destroyed && token == _loadToken, d =>
        {
            if (d.Result == LoadResult.Fill)
            {
                _view = _sdk.PrepareView(SimAdKind.Interstitial, AdUnitId, static () => { }, static () => { }, _closed);
                _sdk.OnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
            else
            {
                var args = new AdFailedToLoadEventArgs { LoadAdError = d.Result == LoadResult.Fail ? MobileAdsErrors.Load(d.ErrorKind ?? "", d.Message) : null };
                _sdk.OnWorker(() => OnAdFailedToLoad?.Invoke(this, args));
            }
        });
    }

    public bool IsLoaded() => _view != null && !_destroyed;

    /// <summary>Shows a loaded ad; an ad that is not loaded, or a screen already taken, shows nothing.</summary>
    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        string? failed = _sdk.Present(_view!);
        if (failed != null) return;
        _view = null;
        IsShowing = true;
    }

    public void Destroy()
    {
        _destroyed = true;
        _view = null;
    }
}
