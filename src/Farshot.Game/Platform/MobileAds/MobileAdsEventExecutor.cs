using System.Collections.Concurrent;
using Farshot.Engine;

namespace Farshot.Game.Platform.MobileAds;

/// <summary>Runs actions handed over from any thread during its next frame update, on the main thread.</summary>
public sealed class MobileAdsEventExecutor : Behaviour
{
    readonly ConcurrentQueue<Action> _queue = new();

    public int Queued => _queue.Count;

    public void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    protected override void Update()
    {
        // only what was there when the frame began: an action that hands over another waits a frame
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"exception in an ad callback on the main thread: {e}"); }
        }
    }
}
