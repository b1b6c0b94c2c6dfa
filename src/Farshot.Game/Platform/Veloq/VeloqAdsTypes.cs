/*
 * These are the callbacks and result codes through which VeloqAds answers its callers, and the
 * metadata record it merges by category. It also parses the error enums by member name from the
 * simulation's text, so renaming a member turns that text into the INTERNAL_ERROR fallback.
 */
namespace Farshot.Game.Platform.Veloq;

public enum VeloqAdsInitializationError { UNKNOWN, INTERNAL_ERROR, INVALID_ARGUMENT, AD_BLOCKER_DETECTED }
public enum VeloqAdsLoadError { UNKNOWN, INITIALIZE_FAILED, INTERNAL_ERROR, INVALID_ARGUMENT, NO_FILL, TIMEOUT }
public enum VeloqAdsShowError { UNKNOWN, NOT_INITIALIZED, NOT_READY, VIDEO_PLAYER_ERROR, INVALID_ARGUMENT, NO_CONNECTION, ALREADY_SHOWING, INTERNAL_ERROR }
public enum VeloqAdsShowCompletionState { SKIPPED, COMPLETED, UNKNOWN }

public interface IVeloqAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VeloqAdsInitializationError error, string message);
}

public interface IVeloqAdsLoadListener
{
    void OnVeloqAdsAdLoaded(string placementId);
    void OnVeloqAdsFailedToLoad(string placementId, VeloqAdsLoadError error, string message);
}

/// <summary>
/// A refused show is answered with the failure callback alone; a presented one is answered with a
/// start, and with a completion once its view has closed.
/// </summary>
public interface IVeloqAdsShowListener
{
    void OnVeloqAdsShowFailure(string placementId, VeloqAdsShowError error, string message);
    void OnVeloqAdsShowStart(string placementId);
    void OnVeloqAdsShowClick(string placementId);
    void OnVeloqAdsShowComplete(string placementId, VeloqAdsShowCompletionState state);
}

/// <summary>A metadata record of one category with string entries, handed to the network.</summary>
public sealed class MetaData
{
    readonly Dictionary<string, string> _entries = new();
    public string Category { get; }
    public MetaData(string category) => Category = category ?? throw new ArgumentNullException(nameof(category));
    /// <summary>
    /// A repeated key replaces the earlier value.
    /// </summary>
    public void Set(string key, string value) => _entries[key] = value;
    public string? Get(string key) => _entries.TryGetValue(key, out var v) ? v : null;
    public IReadOnlyDictionary<string, string> Entries => _entries;
}
