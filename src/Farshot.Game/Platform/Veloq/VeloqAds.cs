/*
 * Initialize, Load and Show each ask the simulation core for a decision and queue the listener's
 * answer with After; the core's Tick, run at the end of each frame, drives those answers. A
 * placement goes through a fixed order: the network is initialised, a load fills and sets the
 * placement's flag, and a show uses that flag up. The overlay is obtained per world, so a view
 * from elsewhere that occupies it also blocks a show here. Settings come from SimulatedAds, at
 * creation and again through Apply.
 */
using Farshot.Engine;

namespace Farshot.Game.Platform.Veloq;

/// <summary>
/// Our stand-in for the second ad network's SDK, one per world: placements loaded and shown by id, answers
/// after simulated latency, every listener called on the main thread (at the end of a frame).
/// </summary>
public sealed class VeloqAds : EngineSystem
{
    public const string NetworkName = "VELOQ";

    readonly SimNetworkCore _core;
    /// <summary>
    /// Keyed by the placement id the caller asked for, even when the answer reports another id. A
    /// missing key and false both mean not ready.
    /// </summary>
    readonly Dictionary<string, bool> _loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, MetaData> _metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// True from an accepted Initialize until its answer; cleared on failure too, so a failed
    /// initialisation can be tried again.
    /// </summary>
    bool _initPending;

    public AdScript Script => _core.Script;
    public AdNetworkSimSettings Settings { get => _core.Settings; set => _core.Settings = value ?? throw new ArgumentNullException(nameof(value)); }
    public AdPlayerSimSettings Player { get; set; }
    public AdOverlay Overlay { get; }
    /// <summary>Placements that pay out as rewarded videos; the others are skippable videos.</summary>
    public HashSet<string> RewardedPlacements { get; } = new(StringComparer.Ordinal) { "rewardedVideo" };
    public bool IsInitialized { get; private set; }
    /// <summary>One of the network's videos is on screen.</summary>
    public bool IsShowing { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeRequests { get; private set; }
    public int BannerHides { get; private set; }
    public List<string> LoadLog { get; } = new();
    public List<string> ShowLog { get; } = new();
    public IReadOnlyDictionary<string, MetaData> MetaDataByCategory => _metaData;

    VeloqAds(World world, AdSimSettings settings)
    {
        // Apply uses the same seed formula, so settings lead to the same seed whichever way they
        // arrive: 7 becomes 7 * 31 + 2 = 219.
        _core = new SimNetworkCore(world, NetworkName, settings.Veloq.Clone(), settings.Seed * 31 + 2);
        Player = settings.Player.Clone();
        Overlay = AdOverlay.For(world);
    }

    public static VeloqAds For(World world)
    {
        // SimulatedAds.Configure only updates an instance that already exists; one created later
        // picks the settings up here through SettingsOf, which falls back to the "on" preset.
        var sdk = world.GetSystem<VeloqAds>();
        if (sdk != null) return sdk;
        sdk = new VeloqAds(world, SimulatedAds.SettingsOf(world));
        world.AddSystem(sdk);
        return sdk;
    }

    internal void Apply(AdSimSettings settings)
    {
        // Only settings and seed change: initialisation, loaded flags and logs carry over.
        _core.Settings = settings.Veloq.Clone();
        _core.Reseed(settings.Seed * 31 + 2);
        Player = settings.Player.Clone();
    }

    protected override void EndOfFrame() => _core.Tick();

    public void Initialize(string gameId, bool testMode, IVeloqAdsInitializationListener listener)
    {
        InitializeRequests++;
        GameId = gameId;
        TestMode = testMode;
        // one request at a time; the answer to the first serves the others
        if (IsInitialized || _initPending) return;
        // From here on only this call's listener will hear the outcome; calls that returned above
        // get no callback of their own.
        _initPending = true;
        var d = _core.DecideInit(nameof(VeloqAdsInitializationError.INTERNAL_ERROR));
        _core.After(d.Latency, () =>
        {
            _initPending = false;
            if (d.Succeeds)
            {
                IsInitialized = true;
                listener?.OnInitializationComplete();
            }
            else
            {
                // The error kind arrives as text; null or an unknown name becomes INTERNAL_ERROR.
                var error = Enum.TryParse<VeloqAdsInitializationError>(d.ErrorKind, out var e) ? e : VeloqAdsInitializationError.INTERNAL_ERROR;
                listener?.OnInitializationFailed(error, "Simulated initialisation failure.");
            }
        });
    }

    public void Load(string placementId, IVeloqAdsLoadListener listener)
    {
        placementId ??= "";
        LoadLog.Add(placementId);
        var d = _core.DecideLoad(RewardedPlacements.Contains(placementId) ? SimAdKind.VideoRewarded : SimAdKind.VideoInterstitial, placementId);
        // This outcome leaves the listener without any answer, so callers cannot count on one to
        // move on.
        if (d.Result == LoadResult.Never) return;
        _core.After(d.Latency, () =>
        {
            string reported = d.ReportedId ?? placementId;
            // Checked when the answer is due, not when the load was asked for: a load with 2 s
            // latency still fills if an initialisation started alongside it succeeds after 1 s.
            if (!IsInitialized)
            {
                listener?.OnVeloqAdsFailedToLoad(reported, VeloqAdsLoadError.INITIALIZE_FAILED, "The SDK is not initialised.");
                return;
            }
            if (d.Result == LoadResult.Fill)
            {
                _loaded[placementId] = true;
                listener?.OnVeloqAdsAdLoaded(reported);
            }
            else
            {
                var error = Enum.TryParse<VeloqAdsLoadError>(d.ErrorKind, out var e) ? e : VeloqAdsLoadError.INTERNAL_ERROR;
                listener?.OnVeloqAdsFailedToLoad(reported, error, d.Message ?? $"Placement {placementId} could not be loaded.");
            }
        });
    }

    public bool IsLoaded(string placementId) => _loaded.TryGetValue(placementId ?? "", out bool l) && l;

    public void Show(string placementId, IVeloqAdsShowListener listener)
    {
        placementId ??= "";
        ShowLog.Add(placementId);
        VeloqAdsShowError? error = null;
        // The first failing check names the error, so an uninitialised network is reported even
        // while the overlay is busy.
        if (!IsInitialized) error = VeloqAdsShowError.NOT_INITIALIZED;
        else if (Overlay.Current != null) error = VeloqAdsShowError.ALREADY_SHOWING;
        else if (!IsLoaded(placementId)) error = VeloqAdsShowError.NOT_READY;
        var kind = RewardedPlacements.Contains(placementId) ? SimAdKind.VideoRewarded : SimAdKind.VideoInterstitial;
        ShowDecision? d = null;
        if (error == null)
        {
            // The core is asked only once the checks above pass; a refused show takes no decision
            // from it.
            d = _core.DecideShow(kind, placementId, nameof(VeloqAdsShowError.VIDEO_PLAYER_ERROR));
            if (d.Fails) error = Enum.TryParse<VeloqAdsShowError>(d.ErrorKind, out var e) ? e : VeloqAdsShowError.INTERNAL_ERROR;
        }
        if (error is VeloqAdsShowError failed)
        {
            // A failed show costs the placement its load, but one refused because another ad is up
            // stays ready for later. The answer is queued, so the listener is not called from
            // inside Show.
            if (failed != VeloqAdsShowError.ALREADY_SHOWING) _loaded[placementId] = false;
            _core.After(0f, () => listener?.OnVeloqAdsShowFailure(placementId, failed, $"Placement {placementId} could not be shown ({failed})."));
            return;
        }
        float duration = kind == SimAdKind.VideoRewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        // An infinite CloseAfter means watching to the end. For a 30 s video, infinity gives
        // CloseAt 30, 5 stays 5, and null stays null.
        var view = new FullScreenAdView(NetworkName, kind, placementId, duration)
        {
            CloseAt = d!.CloseAfter is float c ? (float.IsPositiveInfinity(c) ? duration : c) : null,
            AutoCloseAfterEnd = Player.AutoCloseAfterEnd,
        };
        // Set before the view is presented, so no close can be missed. IsShowing stays true until
        // the queued answer runs, just before the listener hears COMPLETED or SKIPPED.
        view.Closed = ran => _core.After(0f, () =>
        {
            IsShowing = false;
            listener?.OnVeloqAdsShowComplete(placementId, ran ? VeloqAdsShowCompletionState.COMPLETED : VeloqAdsShowCompletionState.SKIPPED);
        });
        Overlay.TryPresent(view);
        // One load pays for one show; the placement must be loaded again before the next.
        _loaded[placementId] = false;
        IsShowing = true;
        _core.After(0f, () => listener?.OnVeloqAdsShowStart(placementId));
    }

    /// <summary>Hides the network's banner; it is never shown in this game.</summary>
    public void HideBanner(bool destroy = false) => BannerHides++;

    public void SetMetaData(MetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        // Entries merge into a record held here: a=1, b=2 followed by b=3 leaves a=1, b=3. Later
        // changes to the caller's object do not reach it.
        if (!_metaData.TryGetValue(metaData.Category, out var held)) _metaData[metaData.Category] = held = new MetaData(metaData.Category);
        foreach (var kv in metaData.Entries) held.Set(kv.Key, kv.Value);
    }
}
