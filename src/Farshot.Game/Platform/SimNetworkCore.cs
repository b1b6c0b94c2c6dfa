using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>The shared inner working of a simulated network: its decisions and its timetable of answers.</summary>
internal sealed class SimNetworkCore
{
    readonly World _world;
    readonly string _network;
    readonly List<(float Due, long Order, Action Act)> _due = new();
    long _order;
    int _loads, _shows, _inits;
    RandomSource _random;

    public AdNetworkSimSettings Settings;
    public AdScript Script { get; } = new();

    public SimNetworkCore(World world, string network, AdNetworkSimSettings settings, int seed)
    {
        _world = world;
        _network = network;
        Settings = settings;
        _random = new RandomSource(seed);
    }

    public void Reseed(int seed) => _random = new RandomSource(seed);

    public float Now => _world.Time.UnscaledTime;

    /// <summary>Runs <paramref name="act"/> at the network's next tick once <paramref name="seconds"/> real seconds have passed.</summary>
    public void After(float seconds, Action act) => _due.Add((Now + Math.Max(0f, seconds), _order++, act));

    /// <summary>The answers that are due, in the order they were scheduled (earliest time first).</summary>
    public void Tick()
    {
        if (_due.Count == 0) return;
        float now = Now;
        var ready = _ready;
        ready.Clear();
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            if (_due[i].Due > now + 1e-6f) continue;
            ready.Add(_due[i]);
            _due.RemoveAt(i);
        }
        if (ready.Count == 0) return;
        ready.Sort(DueOrder);
        // an answer that schedules another puts it on the timetable, due at a later tick
        for (int i = 0; i < ready.Count; i++)
        {
            try { ready[i].Act(); }
            catch (Exception e) { _world.Log.Error($"{_network} simulated SDK: {e}"); }
        }
        ready.Clear();
    }

    // the answers due at one tick, kept between ticks: a list each time was garbage in the frame an ad shows
    readonly List<(float Due, long Order, Action Act)> _ready = new(16);
    static readonly Comparison<(float Due, long Order, Action Act)> DueOrder =
        static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    public int Pending => _due.Count;

    public LoadDecision DecideLoad(SimAdKind kind, string adUnitId)
    {
        var q = new AdLoadQuery(_network, kind, adUnitId, ++_loads);
        if (Script.Load?.Invoke(q) is { } d) return d;
        float latency = _random.Range(Settings.LoadLatencyMin, Settings.LoadLatencyMax);
        if (_random.Value < Settings.FillRate) return LoadDecision.Fill(latency);
        string failure = PickFailure();
        return failure == "NoError" ? LoadDecision.FailWithoutError(latency) : LoadDecision.Fail(failure, latency);
    }

    public ShowDecision DecideShow(SimAdKind kind, string adUnitId, string failureKind)
    {
        var q = new AdShowQuery(_network, kind, adUnitId, ++_shows);
        if (Script.Show?.Invoke(q) is { } d) return d;
        if (Settings.ShowFailureRate > 0 && _random.Value < Settings.ShowFailureRate) return ShowDecision.Fail(failureKind);
        return ShowDecision.PlayerDecides;
    }

    public InitDecision DecideInit(string failureKind)
    {
        var q = new AdInitQuery(_network, ++_inits);
        if (Script.Init?.Invoke(q) is { } d) return d;
        if (Settings.InitFailureRate > 0 && _random.Value < Settings.InitFailureRate)
            return InitDecision.Failure(Settings.InitLatency, failureKind);
        return InitDecision.Success(Settings.InitLatency);
    }

    string PickFailure()
    {
        double total = 0;
        foreach (var kv in Settings.FailureKinds) total += kv.Value;
        if (total <= 0) return "NoFill";
        double r = _random.Value * total;
        string last = "NoFill";
        foreach (var kv in Settings.FailureKinds)
        {
            last = kv.Key;
            if (r < kv.Value) return kv.Key;
            r -= kv.Value;
        }
        return last;
    }

    /// <summary>A random draw for simulated player behaviour.</summary>
    public float Value => _random.Value;
}
