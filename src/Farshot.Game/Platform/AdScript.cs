namespace Farshot.Game.Platform;

/// <summary>The kinds of ad the simulated networks serve.</summary>
public enum SimAdKind { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen, VideoInterstitial, VideoRewarded }

/// <summary>A load the network is about to answer.</summary>
public readonly record struct AdLoadQuery(string Network, SimAdKind Kind, string AdUnitId, int Number);

/// <summary>A show the network is about to start.</summary>
public readonly record struct AdShowQuery(string Network, SimAdKind Kind, string AdUnitId, int Number);

/// <summary>An initialisation request the network is about to answer.</summary>
public readonly record struct AdInitQuery(string Network, int Number);

public enum LoadResult { Fill, Fail, FailWithoutError, Never }

/// <summary>How a load ends: after <see cref="Latency"/> real seconds, with an ad or an error of <see cref="ErrorKind"/>.</summary>
public sealed record LoadDecision(LoadResult Result, float Latency = 0f, string? ErrorKind = null, string? Message = null)
{
    /// <summary>The second network reports the placement under this id (letter case may differ).</summary>
    public string? ReportedId { get; init; }

    public static LoadDecision Fill(float latency = 0f) => new(LoadResult.Fill, latency);
    public static LoadDecision Fail(string kind, float latency = 0f, string? message = null) => new(LoadResult.Fail, latency, kind, message);
    public static LoadDecision FailWithoutError(float latency = 0f) => new(LoadResult.FailWithoutError, latency);
    public static LoadDecision Never { get; } = new(LoadResult.Never);
}

/// <summary>How a show goes: fail to start, or play and close after <see cref="CloseAfter"/> real seconds.</summary>
public sealed record ShowDecision(bool Fails, string? ErrorKind = null, float? CloseAfter = null)
{
    /// <summary>Plays to its end and is closed right then.</summary>
    public static ShowDecision WatchToEnd { get; } = new(false, null, float.PositiveInfinity);
    /// <summary>Closed by the player after this many seconds (before the end: not watched).</summary>
    public static ShowDecision CloseAt(float seconds) => new(false, null, seconds);
    /// <summary>Plays; the close button (or the auto-close of the settings) ends it.</summary>
    public static ShowDecision PlayerDecides { get; } = new(false);
    public static ShowDecision Fail(string kind) => new(true, kind);
}

public sealed record InitDecision(bool Succeeds, float Latency = 0f, string? ErrorKind = null)
{
    public static InitDecision Success(float latency = 0f) => new(true, latency);
    /// <summary>The first network never completes a failed request; the second reports the failure.</summary>
    public static InitDecision Failure(float latency = 0f, string? kind = null) => new(false, latency, kind);
}

/// <summary>
/// Test hooks of a simulated network: each function may decide a load, show or initialisation;
/// returning null (or leaving it unset) lets the settings decide at random.
/// </summary>
public sealed class AdScript
{
    public Func<AdLoadQuery, LoadDecision?>? Load { get; set; }
    public Func<AdShowQuery, ShowDecision?>? Show { get; set; }
    public Func<AdInitQuery, InitDecision?>? Init { get; set; }

    /// <summary>Every load fills at once, every show plays to its end, every initialisation succeeds at once.</summary>
    public AdScript AllGood()
    {
        Load = _ => LoadDecision.Fill();
        Show = _ => ShowDecision.WatchToEnd;
        Init = _ => InitDecision.Success();
        return this;
    }
}
