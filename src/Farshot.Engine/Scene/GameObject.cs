/*
 * Keeps the state of one object in the scene tree and answers component queries from it. Queries
 * read _components and walk the tree through the transform's children or parents, skipping
 * destroyed components. Activation and adding components are passed on to World, and calls by
 * method name go to Messages. Messages and the copying code in World read the internal fields
 * directly, so the component list and the two activity flags have to stay consistent at all times.
 */
namespace Farshot.Engine;

/// <summary>
/// With RequireReceiver a message that nobody took is logged as an error; with DontRequireReceiver
/// it passes silently. Neither throws.
/// </summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

/// <summary>A named object in a scene: tag, layer, activation, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first, which is why CloneTree skips transforms: the
    /// new object already has its own.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached combination of the object's own switch and its ancestors' state: for a copy with
    /// _activeSelf true under a hidden parent, CloneTree stores false here.
    /// </summary>
    internal bool _activeInHierarchy;
    internal long CreationId;
    int _layer;

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    /// <summary>A cached template: instantiated copies start active although the template itself never runs.</summary>
    public bool IsTemplate { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            // Layers run from 0 to 31; -1 or 32 throws and the old value stays.
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of {Name} is outside 0-31");
            // Setting the same layer again returns before World is told that the scenery changed.
            if (_layer == value) return;
            _layer = value;
            World.SceneryChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// A destroyed object reads as inactive even while the cached flag is still set, so messages
    /// pass it by.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    internal GameObject(World world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform { _gameObject = this };
        _components.Add(Transform);
    }

    public void SetActive(bool value) => World.SetActive(this, value);

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => World.AddComponent(this, new T());

    /// <summary>
    /// The type must derive from Component and have a public parameterless constructor; otherwise
    /// the creation or the cast throws before World is called.
    /// </summary>
    public Component AddComponent(Type type) =>
        World.AddComponent(this, (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name)));

    /// <summary>
    /// Returns the first match in list order, whether or not the object is active. T may be an
    /// interface, since it is only constrained to class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Appends without clearing, so a caller reusing a list must empty it first;
    /// GetComponentsInChildren relies on this to gather a whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, children included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform._children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l;
    }

    /// <summary>
    /// Starts at this object itself and ignores activity, so unlike GetComponentInChildren it also
    /// finds components on hidden objects by default.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, method, NoArg.Value, false, options);

    public void SendMessage<TArg>(string method, TArg arg, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, method, arg, false, options);

    public void SendMessageUpwards(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.SendUpwards(this, method, NoArg.Value, options);

    public void SendMessageUpwards<TArg>(string method, TArg arg, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.SendUpwards(this, method, arg, options);

    public void BroadcastMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Broadcast(this, method, NoArg.Value, options);

    public void BroadcastMessage<TArg>(string method, TArg arg, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Broadcast(this, method, arg, options);

    /// <summary>
    /// Resolves now, for every behaviour of this object and its children (hidden ones too), the receivers of a message
    /// sent without an argument, so the first such send mid-fight looks up and compiles nothing.
    /// </summary>
    public void PrepareMessage(string method) => Messages.Prepare<NoArg>(this, method);

    /// <summary>As <see cref="PrepareMessage(string)"/>, for a message carrying a <typeparamref name="TArg"/>.</summary>
    public void PrepareMessage<TArg>(string method) => Messages.Prepare<TArg>(this, method);

    public override string ToString() => Name;
}
