namespace Farshot.Engine;

/// <summary>
/// A handler bound in the scene: a public method by name on a component, or on whichever components of an
/// object have it (as a message), with an optional argument. Being data, it is copied with its widget and a
/// target inside the copied tree becomes the copy's.
/// </summary>
public sealed class UiBinding
{
    public EngineObject Target { get; }
    public string Method { get; }
    /// <summary>Null, a string, a number, a bool or an engine object (remapped by copies like any reference).</summary>
    public object? Argument { get; }

    public UiBinding(EngineObject target, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (target is not (GameObject or Behaviour))
            throw new ArgumentException($"a binding calls a script or an object, not a {target.GetType().Name}", nameof(target));
        if (argument is not (null or string or float or int or bool or EngineObject))
            throw new ArgumentException($"a binding's argument is a string, number, bool or engine object, not a {argument.GetType().Name}", nameof(argument));
        Target = target;
        Method = method;
        Argument = argument;
    }

    internal UiBinding CopyFor(CopyTable table)
    {
        var target = table.Remap(Target);
        var arg = Argument is EngineObject o ? table.Remap(o) : Argument;
        return ReferenceEquals(target, Target) && ReferenceEquals(arg, Argument) ? this : new UiBinding(target, Method, arg);
    }

    internal void Invoke(Log? log)
    {
        if (Target.IsDestroyed) { log?.Error($"a UI handler's target is gone ({Method})"); return; }
        switch (Argument)
        {
            case null: Call(NoArg.Value, log); break;
            case string s: Call(s, log); break;
            case float f: Call(f, log); break;
            case int i: Call(i, log); break;
            case bool b: Call(b, log); break;
            case EngineObject e: Call(e, log); break;
        }
    }

    /// <summary>Calls with the event's own value (a slider's), when the binding carries no argument of its own.</summary>
    internal void Invoke<T>(T value, Log? log)
    {
        if (Argument != null) { Invoke(log); return; }
        if (Target.IsDestroyed) { log?.Error($"a UI handler's target is gone ({Method})"); return; }
        Call(value, log);
    }

    void Call<TArg>(TArg arg, Log? log)
    {
        switch (Target)
        {
            case GameObject go: Messages.Send(go, Method, arg, false, SendMessageOptions.RequireReceiver); break;
            case Behaviour b:
                if (!Messages.InvokeOn(b, Method, arg))
                    log?.Error($"UI handler {b.GetType().Name}.{Method} does not exist (on {b.Name})");
                break;
        }
    }

    public override string ToString() => $"{Target}.{Method}({Argument})";
}

/// <summary>
/// Handlers of a widget's event; each runs in turn, an exception in one is logged and the rest still run.
/// Bindings made in the scene are data (<see cref="Bind"/>) and follow copies; closures added in code
/// (<see cref="AddListener"/>) stay with the widget they were added to and are not copied.
/// </summary>
public sealed class UiEvent : ICopiedWithTree
{
    readonly List<Action> _handlers = new();
    readonly List<UiBinding> _bindings = new();
    public int Count => _handlers.Count + _bindings.Count;
    public IReadOnlyList<UiBinding> Bindings => _bindings;
    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    /// <summary>Removes the closures added in code; scene bindings stay.</summary>
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Binds a public method by name on a script, or on an object's scripts, with an optional argument.</summary>
    public UiBinding Bind(EngineObject target, string method, object? argument = null)
    {
        var b = new UiBinding(target, method, argument);
        _bindings.Add(b);
        return b;
    }

    public void Unbind(UiBinding binding) => _bindings.Remove(binding);

    public void Invoke(Log? log)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            try { _bindings[i].Invoke(log); }
            catch (Exception e) { log?.Error($"exception in a UI handler: {e}"); }
        }
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { log?.Error($"exception in a UI handler: {e}"); }
        }
    }

    object ICopiedWithTree.CopyFor(CopyTable table)
    {
        var copy = new UiEvent();
        foreach (var b in _bindings) copy._bindings.Add(b.CopyFor(table));
        return copy;
    }
}

/// <summary>A widget's event that carries a value (a slider's); bindings without an argument of their own receive it.</summary>
public sealed class UiEvent<T> : ICopiedWithTree
{
    readonly List<Action<T>> _handlers = new();
    readonly List<UiBinding> _bindings = new();
    public int Count => _handlers.Count + _bindings.Count;
    public IReadOnlyList<UiBinding> Bindings => _bindings;
    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public UiBinding Bind(EngineObject target, string method, object? argument = null)
    {
        var b = new UiBinding(target, method, argument);
        _bindings.Add(b);
        return b;
    }

    public void Unbind(UiBinding binding) => _bindings.Remove(binding);

    public void Invoke(T value, Log? log)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            try { _bindings[i].Invoke(value, log); }
            catch (Exception e) { log?.Error($"exception in a UI handler: {e}"); }
        }
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](value); }
            catch (Exception e) { log?.Error($"exception in a UI handler: {e}"); }
        }
    }

    object ICopiedWithTree.CopyFor(CopyTable table)
    {
        var copy = new UiEvent<T>();
        foreach (var b in _bindings) copy._bindings.Add(b.CopyFor(table));
        return copy;
    }
}
