/*
 * Keeps one full-screen ad moving through a cycle of request, load, show and close.
 * SetupInterstitial has to run before RequestNewAd, which passes the stored id to a fresh ad
 * object and subscribes the handlers to it. ShowAd presents that ad once it is loaded, and its
 * close event requests the next. A failed load starts a coroutine that waits and requests again,
 * gated by a static counter that the units share.
 */
using System.Collections;
using Farshot.Engine;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.State;

namespace Farshot.Game.Ads;

/// <summary>One interstitial unit of the first network: holds one ad, shows it, loads the next, retries once.</summary>
public class AdmobInterstitial : Behaviour
{
    public const float RetrySeconds = 10f;

    public InterstitialAd? interstitialAd;
    public string interstitialAdID = "";
    public string interstitialName = "";
    /// <summary>Shared by every interstitial unit: retries started since the last successful load.</summary>
    public static int interstitialAdCounter;

    /// <summary>
    /// The count belongs to no single unit, so its reset is registered once for the type instead of
    /// being done in a unit's set-up, where one unit would wipe the count of the others.
    /// </summary>
    static AdmobInterstitial() => StaticState.RegisterReset(() => interstitialAdCounter = 0);

    MobileAdsSdk Sdk => MobileAdsSdk.For(World);

    public void SetupInterstitial(string adId, string name)
    {
        interstitialAdID = adId;
        interstitialName = name;
        ShowingLine();
    }

    // made when the unit is set up: the frame that shows the ad (a mission's result screen) builds no text
    string? _showingLine, _showingFor;
    string ShowingLine()
    {
        // Compares references, not text, so the usual call costs one pointer check. Assigning
        // another string object to interstitialName rebuilds the line on the next call.
        if (!ReferenceEquals(_showingFor, interstitialName)) { _showingFor = interstitialName; _showingLine = "ADMOB " + interstitialName + " showing"; }
        return _showingLine!;
    }

    public void RequestNewAd()
    {
        // The old ad loses its handlers before the field is overwritten; afterwards its events no
        // longer reach this unit and cannot request an extra ad.
        if (interstitialAd != null) Release(interstitialAd);
        interstitialAd = new InterstitialAd(Sdk, interstitialAdID);
        interstitialAd.OnAdLoaded += HandleInterstitialLoaded;
        interstitialAd.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitialAd.OnAdClosed += HandleInterstitialClosed;
        interstitialAd.LoadAd(new AdRequest());
    }

    void Release(InterstitialAd ad)
    {
        ad.OnAdLoaded -= HandleInterstitialLoaded;
        ad.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
        ad.OnAdClosed -= HandleInterstitialClosed;
        ad.Destroy();
    }

    public bool IsAdAvailable() => interstitialAd != null && interstitialAd.IsLoaded();

    /// <summary>
    /// True means that Show was called on a loaded ad; with no ad, or one still loading, nothing is
    /// shown and the result is false.
    /// </summary>
    public bool ShowAd()
    {
        if (interstitialAd == null) return false;
        if (!interstitialAd.IsLoaded())
        {
            Log.Info(interstitialName + " is not ready yet.");
            return false;
        }
        Log.Info(ShowingLine());
        interstitialAd.Show();
        return true;
    }

    public void DestroyInterstitialAdObject()
    {
        if (interstitialAd != null) Release(interstitialAd);
    }

    // SDK events may arrive on any thread: hand them over before touching anything
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        interstitialAdCounter = 0;
        Log.Info("ADMOB " + interstitialName + ": Loaded");
    });

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Sdk.ExecuteInUpdate(() => StartCoroutine(TryRequestAdPeriodically(args)));

    public void HandleInterstitialClosed(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(RequestNewAd);

    IEnumerator TryRequestAdPeriodically(AdFailedToLoadEventArgs args)
    {
        yield return WaitForEndOfFrame.Instance;
        if (args.LoadAdError != null) Log.Info("ADMOB " + interstitialName + ": " + args.LoadAdError.GetMessage());
        // The first failure finds 0, raises it to 1 and requests again after ten seconds. If that
        // load fails too, the count is still 1 and the coroutine ends without a request.
        if (interstitialAdCounter > 0)
        {
            yield return WaitForEndOfFrame.Instance;
            yield break;
        }
        // Counted before the wait, so another unit that fails during these ten seconds sees 1 and
        // starts no retry of its own.
        interstitialAdCounter++;
        yield return new WaitForSeconds(RetrySeconds);
        RequestNewAd();
        yield return WaitForEndOfFrame.Instance;
    }
}
