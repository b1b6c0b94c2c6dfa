/*
 * Gates analytics events behind an asynchronous dependency check. Awake fills the static service
 * and log, Start launches the check, and its continuation raises isReady on success; until then
 * the static Event writes its log line but sends nothing.
 */
using Farshot.Engine;
using Farshot.Game.Platform.Analytics;
using Farshot.Game.State;

namespace Farshot.Game.Services;

/// <summary>The analytics front: checks the service once, then logs named events with one string parameter.</summary>
public class FirebaseAnalytics : Behaviour
{
    // written once by the check's worker thread, read by the main thread
    public static volatile bool isReady;
    static AnalyticsSdk? sdk;
    static Log? log;

    static FirebaseAnalytics() => StaticState.RegisterReset(() => { isReady = false; sdk = null; log = null; });

    protected override void Awake()
    {
        sdk = AnalyticsSdk.For(World);
        log = Log;
    }

    protected override void Start()
    {
        var service = AnalyticsSdk.For(World);
        // Captured here because the continuation can run on a worker thread, where it uses these
        // locals instead of the component.
        var worldLog = Log;
        service.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully && task.Result == DependencyStatus.Available)
                isReady = true;
            else
                worldLog.Error(string.Format("Could not resolve all Firebase dependencies: {0}",
                    task.IsCompletedSuccessfully ? task.Result.ToString() : task.Exception?.GetBaseException().Message ?? "cancelled"));
            // Reached after a failed check too; isReady then stays false, so Event still sends
            // nothing.
            service.SetAnalyticsCollectionEnabled(true);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    public static void Event(string name, string parameterName, string parameterValue)
    {
        // One read of the volatile flag keeps the logged value and the decision below in
        // agreement.
        bool ready = isReady;
        log?.Info(ready.ToString());
        if (!ready || sdk == null) return;
        sdk.SetUserProperty(parameterName, parameterValue);
        sdk.LogEvent(name, parameterName, parameterValue);
    }
}
