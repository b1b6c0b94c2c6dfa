/*
 * Runs a reusable rewarded ad object through load, show and close, with the SDK object doing the
 * scheduling and presenting. LoadAd clears the loaded flag and a fill sets it; Show needs that
 * flag and uses it up, so each showing needs a new load first. Results reach the game as events
 * raised through the SDK's OnWorker.
 */
namespace Farshot.Game.Platform.MobileAds;

/// <summary>A rewarded ad for one ad unit: load it, show it once; the reward comes when it has run to its end.</summary>
public sealed class RewardedAd
{
    readonly MobileAdsSdk _sdk;
    /// <summary>
    /// Number of the newest load. Each LoadAd captures its own value, so the check it gives
    /// ScheduleLoad turns false once a later load starts.
    /// </summary>
    int _loadToken;
    bool _loaded;

    public string AdUnitId { get; }
    public bool IsShowing { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public RewardedAd(MobileAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        AdUnitId = adUnitId ?? "";
    }

    public void LoadAd(AdRequest request)
    {
        int token = ++_loadToken;
        _loaded = false;
        _sdk.ScheduleLoad(SimAdKind.Rewarded, AdUnitId, () => token == _loadToken, d =>
        {
            if (d.Result == LoadResult.Fill)
            {
                _loaded = true;
                _sdk.OnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
            else
            {
                // The error stays null when the result is neither Fill nor Fail, so handlers must
                // allow for that.
                var args = new AdFailedToLoadEventArgs { LoadAdError = d.Result == LoadResult.Fail ? MobileAdsErrors.Load(d.ErrorKind ?? "", d.Message) : null };
                _sdk.OnWorker(() => OnAdFailedToLoad?.Invoke(this, args));
            }
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        // While an ad is on screen its loaded flag is already cleared, so a second Show gives
        // "AdReused"; after closing, the same call gives "AdNotReady". Present returns null on
        // success or a failure kind.
        string? failed = !_loaded ? (IsShowing ? "AdReused" : "AdNotReady")
            : _sdk.Present(SimAdKind.Rewarded, AdUnitId, () => { },
                () =>
                {
                    var reward = new Reward { Amount = _sdk.Settings.RewardAmount };
                    _sdk.OnWorker(() => OnUserEarnedReward?.Invoke(this, reward));
                },
                _ =>
                {
                    IsShowing = false;
                    _sdk.OnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
                });
        if (failed != null)
        {
            var args = new AdErrorEventArgs { AdError = MobileAdsErrors.Show(failed) };
            _sdk.Core.After(0f, () => _sdk.OnWorker(() => OnAdFailedToShow?.Invoke(this, args)));
            return;
        }
        // Reached only when Present succeeded, so a refused ad stays loaded and can be tried
        // again.
        _loaded = false;
        IsShowing = true;
    }
}
