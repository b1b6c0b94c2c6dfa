/*
 * Holds the data the ad classes hand to the game: requests, banner sizes, errors, event payloads
 * and status values. The event payloads are init-only, so one handler cannot change what the next
 * one sees. MobileAdsErrors turns short failure kinds into error objects: the ad classes call Load
 * when a load ends in Fail and Show when an ad cannot be presented.
 */
namespace Farshot.Game.Platform.MobileAds;

/// <summary>An ad request; the game's requests carry no keywords and no extras.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new();
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>Banner sizes in density-independent pixels.</summary>
public sealed class AdSize
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public int Width { get; }
    public int Height { get; }
    public AdSize(int width, int height) { Width = width; Height = height; }
    public override string ToString() => $"{Width}x{Height}";
}

public class AdError
{
    public int Code { get; }
    public string Domain { get; } = "farshot.sim.mobileads";
    public string Message { get; }
    public AdError(int code, string message) { Code = code; Message = message; }
    public string GetMessage() => Message;
    public override string ToString() => $"{Code}: {Message}";
}

public sealed class LoadAdError(int code, string message) : AdError(code, message);

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    /// <summary>May be absent: the network then gives no reason.</summary>
    public LoadAdError? LoadAdError { get; init; }
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdError? AdError { get; init; }
}

public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; }
}

/// <summary>An ad revenue notice.</summary>
public sealed class AdValueEventArgs : EventArgs
{
    /// <summary>
    /// Millionths of one unit of CurrencyCode, so 1000 with "USD" is 0.001 dollars.
    /// </summary>
    public long ValueMicros { get; init; }
    public string CurrencyCode { get; init; } = "USD";
}

public enum AppState { Background, Foreground }

public sealed class InitializationStatus
{
    public bool Ready { get; init; } = true;
}

internal static class MobileAdsErrors
{
    /// <summary>
    /// Codes are not unique to a kind: "NetworkError" and "Timeout" both give 2 and differ only in
    /// text. A given message wins over the built-in one. An unknown kind gets code 0 with the kind
    /// itself as its text, so it still shows up in logs.
    /// </summary>
    public static LoadAdError Load(string kind, string? message) => kind switch
    {
        "NoFill" => new LoadAdError(3, message ?? "No fill."),
        "NetworkError" => new LoadAdError(2, message ?? "Network error."),
        "InternalError" => new LoadAdError(0, message ?? "Internal error."),
        "InvalidRequest" => new LoadAdError(1, message ?? "Invalid request."),
        "Timeout" => new LoadAdError(2, message ?? "Request timed out."),
        _ => new LoadAdError(0, message ?? kind),
    };

    /// <summary>
    /// These numbers overlap with the load codes: 3 means no fill there and not in the foreground
    /// here. Read a code together with the call it came from.
    /// </summary>
    public static AdError Show(string kind) => kind switch
    {
        "AdReused" => new AdError(1, "The ad has already been shown."),
        "AdNotReady" => new AdError(2, "The ad is not ready."),
        "AppNotForeground" => new AdError(3, "The app is not in the foreground."),
        "AlreadyShowing" => new AdError(4, "Another full-screen ad is showing."),
        _ => new AdError(0, "Internal error."),
    };
}
