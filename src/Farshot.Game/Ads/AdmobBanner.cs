/*
 * Shows and hides one banner unit, building its view on demand. SetupBanner stores the id,
 * position and type that the next view is built from. ShowBanner replaces the view when the
 * renewal time has passed and otherwise shows the one it has. The view's events come back through
 * ExecuteInUpdate and keep the loaded and showing flags in step.
 */
using Farshot.Engine;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Services;

namespace Farshot.Game.Ads;

/// <summary>One banner of the first network: a view made on the first show and renewed at most every 150 s of game time.</summary>
public class AdmobBanner : Behaviour
{
    public BannerView? bannerView;
    public string bannerAdID = "";
    public string bannerName = "";
    public bool isBannerLoaded;
    public bool isBannerShowing;
    public int bannerPosition;
    public BannerType bannerType;
    public AdPosition adpos = AdPosition.Top;
    /// <summary>
    /// Holds the game time after which a new view may be requested, not the time of the last
    /// request. It starts at 0, so the first show after time 0 requests one.
    /// </summary>
    public float lastTimeNewBannerRequested;
    public float maxTimeRequestingNewBanner = 150f;

    MobileAdsSdk Sdk => MobileAdsSdk.For(World);

    public void SetupBanner(string adId, string name, int bannerPos, BannerType bannerType)
    {
        bannerAdID = adId;
        bannerName = name;
        bannerPosition = bannerPos;
        this.bannerType = bannerType;
    }

    public void ShowBanner()
    {
        // With the default 150 s, a show at 10 s sets the limit to 160; a show at 100 s reuses the
        // view and one at 161 s builds a new one.
        if (Time.GameTime > lastTimeNewBannerRequested)
        {
            lastTimeNewBannerRequested = Time.GameTime + maxTimeRequestingNewBanner;
            RequestNewBanner();
        }
        // Show is called without waiting for isBannerLoaded, so isBannerShowing records that
        // showing was asked for, not that an ad has arrived.
        if (bannerView != null)
        {
            isBannerShowing = true;
            bannerView.Show();
            Log.Info("ADMOB " + bannerName + " Showing!");
        }
    }

    void RequestNewBanner()
    {
        // The old view is detached before it is destroyed, so events it raises from then on cannot
        // change the flags that now describe its successor.
        if (bannerView != null)
        {
            Detach(bannerView);
            bannerView.Destroy();
        }
        // A position outside 1 to 6 leaves adpos as it was: Top at first, or the place used for
        // the previous view.
        switch (bannerPosition)
        {
            case 1: adpos = AdPosition.Bottom; break;
            case 2: adpos = AdPosition.Top; break;
            case 3: adpos = AdPosition.BottomLeft; break;
            case 4: adpos = AdPosition.BottomRight; break;
            case 5: adpos = AdPosition.TopLeft; break;
            case 6: adpos = AdPosition.TopRight; break;
        }
        var size = bannerType == BannerType.BannerRect ? AdSize.MediumRectangle : AdSize.Banner;
        bannerView = new BannerView(Sdk, bannerAdID, size, adpos);
        // Handlers are attached before LoadAd so that an early result is not missed.
        bannerView.OnAdFailedToLoad += BannerView_OnAdFailedToLoad;
        bannerView.OnAdLoaded += BannerView_OnAdLoaded;
        bannerView.OnAdClosed += BannerView_OnAdClosed;
        bannerView.LoadAd(new AdRequest());
    }

    void Detach(BannerView view)
    {
        view.OnAdFailedToLoad -= BannerView_OnAdFailedToLoad;
        view.OnAdLoaded -= BannerView_OnAdLoaded;
        view.OnAdClosed -= BannerView_OnAdClosed;
    }

    public void HideBanner()
    {
        if (bannerView == null) return;
        bannerView.Hide();
        isBannerShowing = false;
        Log.Info("ADMOB " + bannerName + " Hiding!");
    }

    /// <summary>
    /// Since the handlers are detached first, a close event raised by Destroy would not reach this
    /// class; the flags are therefore cleared here by hand.
    /// </summary>
    public void DestroyBannerAdObject()
    {
        if (bannerView == null) return;
        Detach(bannerView);
        isBannerLoaded = false;
        isBannerShowing = false;
        bannerView.Destroy();
    }

    public void BannerView_OnAdLoaded(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + bannerName + " Loaded");
        isBannerLoaded = true;
    });

    public void BannerView_OnAdClosed(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + bannerName + " Closed");
        isBannerLoaded = false;
        isBannerShowing = false;
    });

    public void BannerView_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        // Without error details nothing is logged, but the flags below are still cleared.
        if (args.LoadAdError != null) Log.Info("ADMOB " + bannerName + " failed to load: " + args.LoadAdError.GetMessage());
        isBannerLoaded = false;
        isBannerShowing = false;
    });
}
