using Farshot.Engine;

namespace Farshot.Game.Platform.MobileAds;

/// <summary>
/// Our stand-in for the first ad network's SDK, one per world. Answers come after simulated latency; its
/// events and callbacks arrive on worker threads, as the real network's may, so game code hands them to
/// <see cref="ExecuteInUpdate"/> before touching anything.
/// </summary>
public sealed class MobileAdsSdk : EngineSystem
{
    public const string NetworkName = "ADMOB";
    const int CallbackTimeoutMs = 5000;

    readonly World _world;
    internal readonly SimNetworkCore Core;
    readonly MobileAdsEventExecutor _executor;
    bool _paused;
    readonly object _chainGate = new();
    Task _chain = Task.CompletedTask;
    int _initRequests;

    /// <summary>The device clock as the SDK and its callers read it (tests move it).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
    public AdScript Script => Core.Script;
    public AdNetworkSimSettings Settings { get => Core.Settings; set => Core.Settings = value ?? throw new ArgumentNullException(nameof(value)); }
    public AdPlayerSimSettings Player { get; set; } = new();
    /// <summary>True: each callback's worker thread is waited for before the frame goes on, so runs repeat exactly.</summary>
    public bool AwaitCallbacks { get; set; } = true;
    public AdOverlay Overlay { get; }
    public bool IsInitialized { get; private set; }
    public int InitializeRequests => _initRequests;
    public bool IOSAppPauseOnBackground { get; private set; }
    /// <summary>Managed thread of the callback delivered last (tests check it is not the main thread).</summary>
    public int LastCallbackThreadId { get; private set; }
    /// <summary>Loads asked of the network, by ad unit id, in order.</summary>
    public List<(SimAdKind Kind, string AdUnitId)> LoadLog { get; } = new();

    /// <summary>Reports the app going to the background or coming back; raised on a worker thread.</summary>
    public event Action<AppState>? AppStateChanged;

    MobileAdsSdk(World world, AdSimSettings settings)
    {
        _world = world;
        Core = new SimNetworkCore(world, NetworkName, settings.Admob.Clone(), settings.Seed * 31 + 1);
        Player = settings.Player.Clone();
        Overlay = AdOverlay.For(world);
        var host = AdsPlatformObject.Get(world);
        _executor = host.GetComponent<MobileAdsEventExecutor>() ?? host.AddComponent<MobileAdsEventExecutor>();
    }

    public static MobileAdsSdk For(World world)
    {
        var sdk = world.GetSystem<MobileAdsSdk>();
        if (sdk != null) return sdk;
        sdk = new MobileAdsSdk(world, SimulatedAds.SettingsOf(world));
        world.AddSystem(sdk);
        return sdk;
    }

    internal void Apply(AdSimSettings settings)
    {
        Core.Settings = settings.Admob.Clone();
        Core.Reseed(settings.Seed * 31 + 1);
        Player = settings.Player.Clone();
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> is called on a worker thread when it is up.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _initRequests++;
        var d = Core.DecideInit("InternalError");
        // a request that fails is never answered
        if (!d.Succeeds) return;
        Core.After(d.Latency, () =>
        {
            IsInitialized = true;
            OnWorker(() => onComplete(new InitializationStatus()));
        });
    }

    /// <summary>Stored only: the desktop has no app pause around full-screen ads.</summary>
    public void SetiOSAppPauseOnBackground(bool pause) => IOSAppPauseOnBackground = pause;

    /// <summary>Hands an action from any thread to the main thread; it runs during the next frame update.</summary>
    public void ExecuteInUpdate(Action action) => _executor.ExecuteInUpdate(action);

    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        var state = paused ? AppState.Background : AppState.Foreground;
        OnWorker(() => AppStateChanged?.Invoke(state));
    }

    protected override void EndOfFrame() => Core.Tick();

    /// <summary>Delivers an SDK event on a worker thread.</summary>
    internal void OnWorker(Action raise)
    {
        void Run()
        {
            LastCallbackThreadId = Environment.CurrentManagedThreadId;
            try { raise(); }
            catch (Exception e) { _world.Log.Error($"exception in a handler of the first ad network's SDK: {e}"); }
        }
        // one after another, in the order raised, as the network delivers them
        Task task;
        lock (_chainGate) task = _chain = _chain.ContinueWith(_ => Run(), TaskScheduler.Default);
        if (AwaitCallbacks && !task.Wait(CallbackTimeoutMs))
            _world.Log.Warning("first ad network: a callback took longer than 5 s on its worker thread");
    }

    internal LoadDecision DecideLoad(SimAdKind kind, string adUnitId)
    {
        LoadLog.Add((kind, adUnitId));
        return Core.DecideLoad(kind, adUnitId ?? "");
    }

    /// <summary>
    /// The full-screen view of an ad, made when the ad has loaded, with what it calls back on the main thread when
    /// it is up, has run to its end and is closed; <see cref="Present(FullScreenAdView)"/> puts it on screen later.
    /// </summary>
    internal FullScreenAdView PrepareView(SimAdKind kind, string adUnitId, Action presented, Action ended, Action<bool> closed)
    {
        var view = new FullScreenAdView(NetworkName, kind, adUnitId, 0f) { Presented = presented };
        view.Ended = () => Core.After(0f, ended);
        Action deliverClosed = () => closed(view.RanToEnd);
        view.Closed = _ => Core.After(0f, deliverClosed);
        return view;
    }

    /// <summary>Puts a full-screen ad on the overlay; null when it is up, else the failure kind.</summary>
    internal string? Present(SimAdKind kind, string adUnitId, Action presented, Action ended, Action<bool> closed) =>
        Present(PrepareView(kind, adUnitId, presented, ended, closed));

    /// <summary>
    /// Puts a prepared view on the overlay, its running time as the settings say now; null when it is up, else the
    /// failure kind. Nothing is made here: an interstitial shown on a result screen costs that frame nothing.
    /// </summary>
    internal string? Present(FullScreenAdView view)
    {
        var d = Core.DecideShow(view.Kind, view.AdUnitId, "InternalError");
        if (d.Fails) return d.ErrorKind ?? "InternalError";
        float seconds = view.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        view.Duration = seconds;
        view.CloseAt = d.CloseAfter is float c ? (float.IsPositiveInfinity(c) ? seconds : c) : null;
        view.AutoCloseAfterEnd = Player.AutoCloseAfterEnd;
        if (!Overlay.TryPresent(view)) return "AlreadyShowing";
        if (view.Presented != null) Core.After(0f, view.Presented);
        return null;
    }

    /// <summary>A load answered after its latency; <paramref name="answer"/> gets the decision unless the load was dropped.</summary>
    internal void ScheduleLoad(SimAdKind kind, string adUnitId, Func<bool> stillWanted, Action<LoadDecision> answer)
    {
        var d = DecideLoad(kind, adUnitId);
        if (d.Result == LoadResult.Never) return;
        Core.After(d.Latency, () => { if (stillWanted()) answer(d); });
    }
}
