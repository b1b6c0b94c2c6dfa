/*
 * Loads and shows one full-screen ad per instance. LoadAd asks the SDK for a load and builds the
 * instance only on a fill, so callers get it through the callback, not by construction. Show then
 * puts it on the overlay through the SDK's Present, which drives the events. The callback and the
 * events run on a worker thread, so handlers must hand game work to ExecuteInUpdate.
 */
using Farshot.Engine;

namespace Farshot.Game.Platform.MobileAds;

/// <summary>An app-open ad: loaded for a screen orientation through the class-level call, shown once.</summary>
public sealed class AppOpenAd
{
    readonly MobileAdsSdk _sdk;
    bool _used, _destroyed;

    public string AdUnitId { get; }
    public ScreenOrientation Orientation { get; }

    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    AppOpenAd(MobileAdsSdk sdk, string adUnitId, ScreenOrientation orientation)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Orientation = orientation;
    }

    public static void LoadAd(MobileAdsSdk sdk, string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(callback);
        adUnitId ??= "";
        // A decision of Never is dropped in ScheduleLoad, so the callback may not come at all.
        sdk.ScheduleLoad(SimAdKind.AppOpen, adUnitId, () => true, d =>
        {
            if (d.Result == LoadResult.Fill)
            {
                var ad = new AppOpenAd(sdk, adUnitId, orientation);
                sdk.OnWorker(() => callback(ad, null));
            }
            else
            {
                // A result that is neither Fill nor Fail gives a null error too, so callers must
                // test the ad, not the error.
                var error = d.Result == LoadResult.Fail ? MobileAdsErrors.Load(d.ErrorKind ?? "", d.Message) : null;
                sdk.OnWorker(() => callback(null, error));
            }
        });
    }

    public void Show()
    {
        // A used or destroyed ad fails here without reaching Present; null means the ad is up.
        string? failed = _destroyed || _used ? "AdReused"
            : _sdk.Present(SimAdKind.AppOpen, AdUnitId,
                () => _sdk.OnWorker(() =>
                {
                    OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);
                    OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty);
                    OnPaidEvent?.Invoke(this, new AdValueEventArgs { ValueMicros = 500 });
                }),
                () => { },
                _ => _sdk.OnWorker(() => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty)));
        if (failed != null)
        {
            var args = new AdErrorEventArgs { AdError = MobileAdsErrors.Show(failed) };
            _sdk.Core.After(0f, () => _sdk.OnWorker(() => OnAdFailedToPresentFullScreenContent?.Invoke(this, args)));
            return;
        }
        // Reached only when the ad is up, so a refused show, such as AlreadyShowing, leaves it
        // free for another try.
        _used = true;
    }

    /// <summary>
    /// Blocks later shows only; an ad already up still raises its dismissal.
    /// </summary>
    public void Destroy() => _destroyed = true;
}
