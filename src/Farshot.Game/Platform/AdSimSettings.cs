using System.Text.Json;
using System.Text.Json.Serialization;

namespace Farshot.Game.Platform;

/// <summary>How one simulated ad network behaves: fill, latency, failures. Latencies are real seconds.</summary>
public sealed class AdNetworkSimSettings
{
    /// <summary>Share of loads that get an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.95;
    public float LoadLatencyMin { get; set; } = 0.2f;
    public float LoadLatencyMax { get; set; } = 1.0f;
    /// <summary>Weights of the failure kinds of a load that gets no ad (names of the network's error kinds).</summary>
    public Dictionary<string, double> FailureKinds { get; set; } = new() { ["NoFill"] = 1 };
    /// <summary>Share of shows that fail to start.</summary>
    public double ShowFailureRate { get; set; }
    /// <summary>Share of initialisation requests that fail (the first network's then never completes).</summary>
    public double InitFailureRate { get; set; }
    public float InitLatency { get; set; } = 0.3f;
    /// <summary>Running time of the house ads, real seconds.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    public float RewardedSeconds { get; set; } = 10f;
    /// <summary>Reward amount the first network reports with an earned reward.</summary>
    public double RewardAmount { get; set; } = 10;

    public AdNetworkSimSettings Clone()
    {
        var c = (AdNetworkSimSettings)MemberwiseClone();
        c.FailureKinds = new Dictionary<string, double>(FailureKinds);
        return c;
    }

    /// <summary>Null when the values make sense, else what is wrong.</summary>
    public string? Problem()
    {
        if (!(FillRate >= 0 && FillRate <= 1)) return $"fillRate {FillRate} is outside 0-1";
        if (!(ShowFailureRate >= 0 && ShowFailureRate <= 1)) return $"showFailureRate {ShowFailureRate} is outside 0-1";
        if (!(InitFailureRate >= 0 && InitFailureRate <= 1)) return $"initFailureRate {InitFailureRate} is outside 0-1";
        if (!(LoadLatencyMin >= 0) || !(LoadLatencyMax >= LoadLatencyMin)) return $"load latency {LoadLatencyMin}-{LoadLatencyMax} is not a range of seconds";
        if (!(InitLatency >= 0)) return $"initLatency {InitLatency} is negative";
        if (!(InterstitialSeconds > 0) || !(RewardedSeconds > 0)) return "ad running times must be above 0 seconds";
        foreach (var kv in FailureKinds) if (!(kv.Value >= 0)) return $"failure kind {kv.Key} has a negative weight";
        return null;
    }
}

/// <summary>The analytics service's simulated behaviour.</summary>
public sealed class AnalyticsSimSettings
{
    /// <summary>Name of the dependency status the check reports.</summary>
    public string DependencyStatus { get; set; } = "Available";
    public float CheckLatency { get; set; } = 0.2f;
    public AnalyticsSimSettings Clone() => (AnalyticsSimSettings)MemberwiseClone();
}

/// <summary>What the simulated player does with a full-screen ad when no test script decides.</summary>
public sealed class AdPlayerSimSettings
{
    /// <summary>Seconds after an ad's end before it closes by itself; negative waits for the close button.</summary>
    public float AutoCloseAfterEnd { get; set; } = 2f;
    public AdPlayerSimSettings Clone() => (AdPlayerSimSettings)MemberwiseClone();
}

/// <summary>Everything the simulated SDKs read: a preset picked by the --ads option, refined by a settings file.</summary>
public sealed class AdSimSettings
{
    public const string FileName = "ads-sim.json";

    public AdNetworkSimSettings Admob { get; set; } = new();
    public AdNetworkSimSettings Veloq { get; set; } = new()
    {
        FailureKinds = new() { ["NO_FILL"] = 1 },
    };
    public AnalyticsSimSettings Analytics { get; set; } = new();
    public AdPlayerSimSettings Player { get; set; } = new();
    public int Seed { get; set; } = 1;

    public AdSimSettings Clone() => new()
    {
        Admob = Admob.Clone(), Veloq = Veloq.Clone(), Analytics = Analytics.Clone(), Player = Player.Clone(), Seed = Seed,
    };

    /// <summary>The preset of an --ads mode: "on" (networks answer), "off" (unreachable), "flaky" (slow and failing).</summary>
    public static AdSimSettings Preset(string mode)
    {
        var s = new AdSimSettings();
        switch (mode)
        {
            case "on":
                break;
            case "off":
                foreach (var n in new[] { s.Admob, s.Veloq })
                {
                    n.FillRate = 0;
                    n.InitFailureRate = 1;
                }
                s.Admob.FailureKinds = new() { ["NetworkError"] = 1 };
                s.Veloq.FailureKinds = new() { ["INTERNAL_ERROR"] = 1 };
                break;
            case "flaky":
                foreach (var n in new[] { s.Admob, s.Veloq })
                {
                    n.FillRate = 0.5;
                    n.LoadLatencyMin = 0.5f;
                    n.LoadLatencyMax = 6f;
                    n.ShowFailureRate = 0.15;
                    n.InitFailureRate = 0.3;
                    n.InitLatency = 1.5f;
                }
                s.Admob.FailureKinds = new() { ["NoFill"] = 3, ["NetworkError"] = 2, ["InternalError"] = 1, ["NoError"] = 1 };
                s.Veloq.FailureKinds = new() { ["NO_FILL"] = 3, ["INTERNAL_ERROR"] = 1, ["TIMEOUT"] = 1 };
                break;
            default:
                throw new ArgumentException($"ads mode '{mode}' is not on, off or flaky", nameof(mode));
        }
        return s;
    }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// The preset with the file's values laid over it. A missing file is no error; a broken one is named in
    /// <paramref name="problem"/> and the preset is used unchanged.
    /// </summary>
    public static AdSimSettings Load(string mode, string? dataDirectory, out string? problem)
    {
        problem = null;
        var preset = Preset(mode);
        if (dataDirectory == null) return preset;
        string path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return preset;
        try
        {
            var file = JsonSerializer.Deserialize<AdSimFile>(File.ReadAllText(path), Json);
            if (file == null) return preset;
            var s = preset.Clone();
            file.ApplyTo(s);
            string? bad = s.Admob.Problem() is { } a ? "admob: " + a : s.Veloq.Problem() is { } v ? "veloq: " + v : null;
            if (bad != null) { problem = $"{path}: {bad}; using the '{mode}' preset"; return preset; }
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{path} could not be read ({e.Message}); using the '{mode}' preset";
            return preset;
        }
    }

    // the file names only what it changes
    sealed class AdSimFile
    {
        public NetworkPatch? Admob { get; set; }
        public NetworkPatch? Veloq { get; set; }
        public AnalyticsSimSettings? Analytics { get; set; }
        public AdPlayerSimSettings? Player { get; set; }
        public int? Seed { get; set; }

        public void ApplyTo(AdSimSettings s)
        {
            Admob?.ApplyTo(s.Admob);
            Veloq?.ApplyTo(s.Veloq);
            if (Analytics != null) s.Analytics = Analytics;
            if (Player != null) s.Player = Player;
            if (Seed is int seed) s.Seed = seed;
        }
    }

    sealed class NetworkPatch
    {
        public double? FillRate { get; set; }
        public float? LoadLatencyMin { get; set; }
        public float? LoadLatencyMax { get; set; }
        public Dictionary<string, double>? FailureKinds { get; set; }
        public double? ShowFailureRate { get; set; }
        public double? InitFailureRate { get; set; }
        public float? InitLatency { get; set; }
        public float? InterstitialSeconds { get; set; }
        public float? RewardedSeconds { get; set; }
        public double? RewardAmount { get; set; }

        public void ApplyTo(AdNetworkSimSettings n)
        {
            if (FillRate is { } f) n.FillRate = f;
            if (LoadLatencyMin is { } a) n.LoadLatencyMin = a;
            if (LoadLatencyMax is { } b) n.LoadLatencyMax = b;
            if (FailureKinds != null) n.FailureKinds = FailureKinds;
            if (ShowFailureRate is { } sf) n.ShowFailureRate = sf;
            if (InitFailureRate is { } inf) n.InitFailureRate = inf;
            if (InitLatency is { } il) n.InitLatency = il;
            if (InterstitialSeconds is { } i) n.InterstitialSeconds = i;
            if (RewardedSeconds is { } r) n.RewardedSeconds = r;
            if (RewardAmount is { } ra) n.RewardAmount = ra;
        }
    }
}
