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
    /// <summary>An ads-sim file is a few hundred bytes; a larger one is not one.</summary>
    const int MaxFileBytes = 1 << 20;

    public static AdSimSettings Load(string mode, string? dataDirectory, out string? problem)
    {
        problem = null;
        var preset = Preset(mode);
        if (dataDirectory == null) return preset;
        string path = Path.Combine(dataDirectory, FileName);
        var read = Farshot.Engine.BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string why);
        if (read == Farshot.Engine.BoundedFile.Result.Missing) return preset;
        if (read != Farshot.Engine.BoundedFile.Result.Ok)
        {
            problem = $"{path} could not be read ({why}); using the '{mode}' preset";
            return preset;
        }
        try
        {
            var file = JsonSerializer.Deserialize<AdSimFile>(bytes, Json);
            if (file == null) return preset;
            var s = preset.Clone();
            var warnings = new List<string>();
            file.ApplyTo(s, warnings);
            foreach (var (name, net, fallback) in new[] { ("admob", s.Admob, preset.Admob), ("veloq", s.Veloq, preset.Veloq) })
            {
                if (net.Problem() is not { } bad) continue;
                warnings.Add($"{name}: {bad}; its preset values are used");
                if (name == "admob") s.Admob = fallback.Clone(); else s.Veloq = fallback.Clone();
            }
            if (warnings.Count > 0) problem = $"{path}: {string.Join("; ", warnings)}";
            return s;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = $"{path} could not be read ({Farshot.Engine.BoundedFile.Cut(e.Message, 160)}); using the '{mode}' preset";
            return preset;
        }
    }

    /// <summary>A value from the file if it is a number inside its range; else a warning, and the preset's stays.</summary>
    static void Take<T>(T? value, double lo, double hi, string name, List<string> warnings, Action<T> set) where T : struct, IConvertible
    {
        if (value is not { } v) return;
        double d = v.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
        if (double.IsFinite(d) && d >= lo && d <= hi) { set(v); return; }
        warnings.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {d} is outside {lo}-{hi}; the preset value is kept"));
    }

    const double MaxSeconds = 600;

    // the file names only what it changes
    sealed class AdSimFile
    {
        public NetworkPatch? Admob { get; set; }
        public NetworkPatch? Veloq { get; set; }
        public AnalyticsSimSettings? Analytics { get; set; }
        public AdPlayerSimSettings? Player { get; set; }
        public int? Seed { get; set; }

        public void ApplyTo(AdSimSettings s, List<string> warnings)
        {
            Admob?.ApplyTo(s.Admob, "admob.", warnings);
            Veloq?.ApplyTo(s.Veloq, "veloq.", warnings);
            if (Analytics != null)
            {
                if (Analytics.DependencyStatus != null) s.Analytics.DependencyStatus = Analytics.DependencyStatus;
                Take<float>(Analytics.CheckLatency, 0, MaxSeconds, "analytics.checkLatency", warnings, v => s.Analytics.CheckLatency = v);
            }
            if (Player != null) Take<float>(Player.AutoCloseAfterEnd, 0, MaxSeconds, "player.autoCloseAfterEnd", warnings, v => s.Player.AutoCloseAfterEnd = v);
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

        public void ApplyTo(AdNetworkSimSettings n, string net, List<string> warnings)
        {
            Take(FillRate, 0, 1, net + "fillRate", warnings, v => n.FillRate = v);
            Take(LoadLatencyMin, 0, MaxSeconds, net + "loadLatencyMin", warnings, v => n.LoadLatencyMin = v);
            Take(LoadLatencyMax, 0, MaxSeconds, net + "loadLatencyMax", warnings, v => n.LoadLatencyMax = v);
            if (FailureKinds != null)
            {
                bool ok = true;
                foreach (var kv in FailureKinds) ok &= double.IsFinite(kv.Value) && kv.Value >= 0 && kv.Value <= 1e6;
                if (ok) n.FailureKinds = FailureKinds;
                else warnings.Add($"{net}failureKinds has a weight outside 0-1000000; the preset weights are kept");
            }
            Take(ShowFailureRate, 0, 1, net + "showFailureRate", warnings, v => n.ShowFailureRate = v);
            Take(InitFailureRate, 0, 1, net + "initFailureRate", warnings, v => n.InitFailureRate = v);
            Take(InitLatency, 0, MaxSeconds, net + "initLatency", warnings, v => n.InitLatency = v);
            Take(InterstitialSeconds, 0.01, MaxSeconds, net + "interstitialSeconds", warnings, v => n.InterstitialSeconds = v);
            Take(RewardedSeconds, 0.01, MaxSeconds, net + "rewardedSeconds", warnings, v => n.RewardedSeconds = v);
            Take(RewardAmount, 0, 1e6, net + "rewardAmount", warnings, v => n.RewardAmount = v);
        }
    }
}
