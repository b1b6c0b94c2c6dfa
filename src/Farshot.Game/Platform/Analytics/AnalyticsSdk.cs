using System.Text.Json;
using Farshot.Engine;

namespace Farshot.Game.Platform.Analytics;

public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission,
    UnavailableUpdating, UnavailableUpdaterequired, UnavailableOther,
}

/// <summary>
/// Our stand-in for the analytics service, one per world: a dependency check that completes on a worker
/// thread, a collection switch, user properties, and events written to a local event log (one JSON object
/// a line) in the data folder.
/// </summary>
public sealed class AnalyticsSdk : EngineSystem
{
    public const string EventLogFile = "analytics-events.jsonl";

    readonly World _world;
    readonly object _gate = new();
    readonly List<(float Due, TaskCompletionSource<DependencyStatus> Tcs, DependencyStatus Status)> _checks = new();
    // room from the start: the first event goes out on a mission's result screen
    readonly Dictionary<string, string> _userProperties = new(8);
    readonly List<(string Name, string Parameter, string Value)> _events = new(64);
    volatile bool _collection;
    bool _fileFailed;

    public AnalyticsSimSettings Settings { get; set; }
    /// <summary>Holds every check until <see cref="ReleaseChecks"/> (tests order events around it).</summary>
    public bool HoldChecks { get; set; }
    public bool CollectionEnabled => _collection;
    public string? EventLogPath { get; }
    public int LastCompletionThreadId { get; private set; }

    AnalyticsSdk(World world, AdSimSettings settings)
    {
        _world = world;
        Settings = settings.Analytics.Clone();
        EventLogPath = world.DataDirectory == null ? null : Path.Combine(world.DataDirectory, EventLogFile);
    }

    public static AnalyticsSdk For(World world)
    {
        var sdk = world.GetSystem<AnalyticsSdk>();
        if (sdk != null) return sdk;
        sdk = new AnalyticsSdk(world, SimulatedAds.SettingsOf(world));
        world.AddSystem(sdk);
        return sdk;
    }

    internal void Apply(AdSimSettings settings) => Settings = settings.Analytics.Clone();

    /// <summary>Checks, and where it can fixes, what the service depends on; completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Enum.TryParse<DependencyStatus>(Settings.DependencyStatus, true, out var s) ? s : DependencyStatus.UnavailableOther;
        var tcs = new TaskCompletionSource<DependencyStatus>();
        _checks.Add((_world.Time.UnscaledTime + Math.Max(0f, Settings.CheckLatency), tcs, status));
        return tcs.Task;
    }

    public void ReleaseChecks()
    {
        HoldChecks = false;
        Complete(float.PositiveInfinity);
    }

    protected override void EndOfFrame()
    {
        if (!HoldChecks && _checks.Count > 0) Complete(_world.Time.UnscaledTime);
    }

    void Complete(float now)
    {
        for (int i = 0; i < _checks.Count; i++)
        {
            var c = _checks[i];
            if (c.Due > now + 1e-6f) continue;
            _checks.RemoveAt(i--);
            // completed from a worker; continuations that run synchronously run there too, and are waited for
            var t = Task.Run(() =>
            {
                LastCompletionThreadId = Environment.CurrentManagedThreadId;
                c.Tcs.SetResult(c.Status);
            });
            if (!t.Wait(5000)) _world.Log.Warning("analytics: the dependency check's completion took longer than 5 s");
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collection = enabled;

    public void SetUserProperty(string name, string value)
    {
        lock (_gate) _userProperties[name ?? ""] = value ?? "";
    }

    public string? UserProperty(string name)
    {
        lock (_gate) return _userProperties.TryGetValue(name, out var v) ? v : null;
    }

    public IReadOnlyList<(string Name, string Parameter, string Value)> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    /// <summary>Logs an event with one string parameter; dropped while collection is off.</summary>
    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!_collection) return;
        lock (_gate) _events.Add((name ?? "", parameterName ?? "", parameterValue ?? ""));
        if (EventLogPath == null || _fileFailed) return;
        try
        {
            string line = JsonSerializer.Serialize(new EventLine(DateTime.UtcNow.ToString("O"), name ?? "", new Dictionary<string, string> { [parameterName ?? ""] = parameterValue ?? "" }));
            File.AppendAllText(EventLogPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the event still counts; the file is given up on, once, with a reason
            _fileFailed = true;
            _world.Log.Warning($"analytics: cannot write {EventLogPath} ({e.Message}); events are no longer written to it");
        }
    }

    sealed record EventLine(string time, string name, Dictionary<string, string> parameter);
}
