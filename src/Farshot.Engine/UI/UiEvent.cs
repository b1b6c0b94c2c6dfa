namespace Farshot.Engine;

/// <summary>Handlers bound in the scene to a widget's event; each runs in turn, an exception in one is logged and the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> _handlers = new();
    public int Count => _handlers.Count;
    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(Log? log)
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { log?.Error($"exception in a UI handler: {e}"); }
        }
    }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> _handlers = new();
    public int Count => _handlers.Count;
    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value, Log? log)
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](value); }
            catch (Exception e) { log?.Error($"exception in a UI handler: {e}"); }
        }
    }
}
