/*
 * Represents one filled rewarded interstitial that can be presented once. The static LoadAd builds
 * an instance only on a fill and hands it to the callback, so there is no unloaded state to check.
 * Show then passes its presenting, reward and closing steps to the SDK object, and each reports to
 * the game through OnWorker. A new showing needs a new LoadAd call and a new object.
 */
namespace Farshot.Game.Platform.MobileAds;

/// <summary>A rewarded interstitial: loaded through the class-level call, shown with a reward callback.</summary>
public sealed class RewardedInterstitialAd
{
    readonly MobileAdsSdk _sdk;
    bool _used, _destroyed;

    public string AdUnitId { get; }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    RewardedInterstitialAd(MobileAdsSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    /// <summary>Loads one ad; the callback gets the ad, or none and an error (which may be absent), on a worker thread.</summary>
    public static void LoadAd(MobileAdsSdk sdk, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(callback);
        adUnitId ??= "";
        // The check is constantly true because loads here do not replace one another: two calls
        // can each deliver their own ad.
        sdk.ScheduleLoad(SimAdKind.RewardedInterstitial, adUnitId, () => true, d =>
        {
            if (d.Result == LoadResult.Fill)
            {
                var ad = new RewardedInterstitialAd(sdk, adUnitId);
                sdk.OnWorker(() => callback(ad, null));
            }
            else
            {
                // Null unless the result is Fail, so the callback can get neither an ad nor an
                // error.
                var error = d.Result == LoadResult.Fail ? MobileAdsErrors.Load(d.ErrorKind ?? "", d.Message) : null;
                sdk.OnWorker(() => callback(null, error));
            }
        });
    }

    /// <summary>Shows the ad once; a second show, or one while the screen is taken, fails to present.</summary>
    public void Show(Action<Reward> rewardCallback)
    {
        // A destroyed ad and a used one report the same kind, "AdReused", without asking the SDK
        // to present.
        string? failed = _destroyed || _used ? "AdReused"
            : _sdk.Present(SimAdKind.RewardedInterstitial, AdUnitId,
                () => _sdk.OnWorker(() =>
                {
                    // Both events are raised in one worker job, so the paid notice follows the
                    // presented one.
                    OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);
                    OnPaidEvent?.Invoke(this, new AdValueEventArgs { ValueMicros = 1000 });
                }),
                () =>
                {
                    // The amount is read from the settings when the reward is earned, not when
                    // Show is called.
                    var reward = new Reward { Amount = _sdk.Settings.RewardAmount };
                    _sdk.OnWorker(() => rewardCallback?.Invoke(reward));
                },
                _ => _sdk.OnWorker(() => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty)));
        if (failed != null)
        {
            var args = new AdErrorEventArgs { AdError = MobileAdsErrors.Show(failed) };
            _sdk.Core.After(0f, () => _sdk.OnWorker(() => OnAdFailedToPresentFullScreenContent?.Invoke(this, args)));
            return;
        }
        // Set only after Present accepted the ad. If the screen was taken, the ad is still unused
        // and Show may be called again.
        _used = true;
    }

    /// <summary>
    /// Only blocks later Show calls; an ad already on screen still sends its reward and dismissal.
    /// </summary>
    public void Destroy() => _destroyed = true;
}
