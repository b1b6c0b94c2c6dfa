using System.Numerics;

namespace Farshot.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder for saved progress, settings and the log; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }
    public bool EchoLog { get; init; }
    /// <summary>
    /// Physics steps on one thread, so the same seed, frame time and input give the same run to the bit however
    /// many bodies move. On by default (headless runs, tests, replays); a windowed game may switch it off to let
    /// big scenes step on the worker threads.
    /// </summary>
    public bool RepeatablePhysics { get; init; } = true;
}

/// <summary>
/// Owns everything that runs: scenes and their objects, time, physics, input, prefs, log and random numbers.
/// <see cref="Step"/> runs one frame in the fixed order the game relies on.
/// </summary>
public sealed partial class World : IDisposable
{
    readonly List<GameObject> _objects = new();
    readonly List<Component> _components = new();
    readonly List<Behaviour> _update = new(), _fixed = new(), _late = new(), _gui = new();
    readonly List<Component> _startQueue = new();
    List<Component> _pendingAwake = new();
    readonly Stack<List<Component>> _spareBatches = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(EngineObject Obj, double At, int Frame)> _destroyLater = new();
    readonly List<EngineSystem> _systems = new();
    readonly List<EngineSystem> _addedSystems = new();
    long _nextId;
    int _buildDepth;
    int _destroyedSinceCompact;

    public Clock Time { get; } = new();
    public RandomSource Random { get; }
    public Log Log { get; }
    public ScreenInfo Screen { get; } = new();
    public CursorState Cursor { get; } = new();
    public InputState Input { get; }
    public PrefsStore Prefs { get; }
    /// <summary>The player's settings: defaults until the desktop loads the saved ones; changes apply on <see cref="PlayerSettings.NotifyChanged"/>.</summary>
    public PlayerSettings Settings => field ??= PlayerSettings.For(this);
    public SceneManager Scenes { get; }
    public TemplateCache Templates { get; }
    public PhysicsWorld Physics { get; }
    public string? DataDirectory { get; }
    internal CoroutineRunner Coroutines { get; }
    /// <summary>Draws each frame's snapshot (the window); headless worlds have none.</summary>
    public IFramePresenter? Presenter { get; set; }
    public int ObjectCount { get { int n = 0; foreach (var o in _objects) if (!o.IsDestroyed) n++; return n; } }
    public int RunningCoroutineCount => Coroutines.Count;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = new RandomSource(options.Seed);
        Log = new Log(() => Time.FrameCount) { EchoToStandardError = options.EchoLog };
        DataDirectory = options.DataDirectory;
        if (DataDirectory != null)
        {
            Directory.CreateDirectory(DataDirectory);
            Log.OpenFile(Path.Combine(DataDirectory, "farshot.log"));
        }
        Input = new InputState(this);
        Prefs = new PrefsStore(DataDirectory == null ? null : Path.Combine(DataDirectory, "progress.prefs"), Log);
        Scenes = new SceneManager(this);
        Templates = new TemplateCache(this);
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this) { Repeatable = options.RepeatablePhysics };
        AddSystem(Physics);
    }

    /// <summary>
    /// Adds a system. The engine's own (physics, navigation, animation, audio, UI) tick at their fixed places in
    /// <see cref="Step"/>; any other ticks after them, in the order added.
    /// </summary>
    public void AddSystem(EngineSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        switch (system)
        {
            case PhysicsWorld: break;
            case NavigationSystem n: _navigation = n; break;
            case AnimationSystem a: _animation = a; break;
            case AudioSystem a: _audio = a; break;
            case UiSystem u: _ui = u; break;
            default: _addedSystems.Add(system); break;
        }
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- objects and components ----

    public GameObject CreateObject(string name, GameObject? parent = null) =>
        CreateObjectIn(name, parent, parent?.Scene ?? Scenes.Active);

    internal GameObject CreateObjectIn(string name, GameObject? parent, Scene scene)
    {
        var go = new GameObject(this, name, scene) { CreationId = _nextId++ };
        go.Transform.CreationId = _nextId++;
        _objects.Add(go);
        _components.Add(go.Transform);
        _componentsVersion++;
        go.Transform.AttachRaw(parent?.Transform);
        if (parent == null) scene._roots.Add(go);
        go._activeInHierarchy = parent == null || parent.ActiveInHierarchy;
        return go;
    }

    internal T AddComponent<T>(GameObject go, T c) where T : Component
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed object {go.Name}");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c._gameObject = go;
        c.CreationId = _nextId++;
        if (c is Behaviour b) Register(b);
        go._components.Add(c);
        _components.Add(c);
        _componentsVersion++;
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else if (go.ActiveInHierarchy) Activate(c);
        return c;
    }

    void Register(Behaviour b)
    {
        // a copy carries its template's steps already
        if ((b.Steps & StepMask.Known) == 0) b.Steps = StepMasks.For(b.GetType());
        if ((b.Steps & StepMask.Update) != 0) _update.Add(b);
        if ((b.Steps & StepMask.FixedUpdate) != 0) _fixed.Add(b);
        if ((b.Steps & StepMask.LateUpdate) != 0) _late.Add(b);
        if ((b.Steps & StepMask.OnGUI) != 0) _gui.Add(b);
    }

    /// <summary>
    /// Lets <paramref name="b"/> run Start again at the next start pass, as a fresh copy would: for an object kept in a
    /// pool and shown again. Asked while its object is hidden, Start waits for the object to be shown.
    /// </summary>
    public void StartAgain(Behaviour b)
    {
        if (b.IsDestroyed || !b.Started) return;
        b.Started = false;
        if (b.EnabledCalled && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
    }

    /// <summary>Defers creation steps until the returned scope ends, so builders can set fields first.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(World world) : IDisposable
    {
        public void Dispose() => world.EndBuild();
    }

    void EndBuild()
    {
        if (--_buildDepth > 0 || _pendingAwake.Count == 0) return;
        // a creation step may build again (a template, a copy): take this batch out first
        var batch = _pendingAwake;
        _pendingAwake = _spareBatches.Count > 0 ? _spareBatches.Pop() : new List<Component>();
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.IsDestroyed && c._gameObject!.ActiveInHierarchy) Activate(c);
        }
        batch.Clear();
        _spareBatches.Push(batch);
    }

    /// <summary>Creation and enable steps of a component whose object is now active.</summary>
    void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); } catch (Exception e) { Log.Error($"exception in Awake of {c}: {e}"); }
            if (c.IsDestroyed || c.DestroyPending && !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            try { c.OnEnable(); } catch (Exception e) { Log.Error($"exception in OnEnable of {c}: {e}"); }
            if (c is Behaviour && !c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
    }

    void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            try { c.OnDisable(); } catch (Exception e) { Log.Error($"exception in OnDisable of {c}: {e}"); }
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        _sceneryVersion++;
        if (!c.GameObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    internal void SetActive(GameObject go, bool value)
    {
        if (go._activeSelf == value) return;
        go._activeSelf = value;
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject._activeInHierarchy;
        Propagate(go, parentActive && value);
    }

    internal void ParentChanged(GameObject go, bool wasActive)
    {
        _sceneryVersion++;
        var parent = go.Transform.Parent;
        // roots are listed by their scene; a moved object belongs to its new parent's scene
        if (parent == null) { if (!go.Scene._roots.Contains(go)) go.Scene._roots.Add(go); }
        else
        {
            go.Scene._roots.Remove(go);
            if (go.Scene != parent.GameObject.Scene) MoveToScene(go, parent.GameObject.Scene);
        }
        bool nowActive = go._activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        if (nowActive != wasActive) Propagate(go, nowActive);
    }

    void Propagate(GameObject go, bool active)
    {
        if (go._activeInHierarchy == active) return;
        _sceneryVersion++;
        if (!active)
        {
            go._activeInHierarchy = false;
            foreach (var c in go._components)
            {
                Deactivate(c);
                if (c is Behaviour b) Coroutines.OwnerDeactivated(b);
            }
            PropagateToChildren(go, false);
        }
        else
        {
            go._activeInHierarchy = true;
            if (_buildDepth == 0)
                for (int i = 0; i < go._components.Count; i++) Activate(go._components[i]);
            else
                foreach (var c in go._components) if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c);
            PropagateToChildren(go, true);
        }
    }

    // the children as they were before any of them ran OnEnable/OnDisable (which may move them), copied onto the
    // world's child list like a destroy's walk, so that showing or hiding an object makes nothing however deep it is
    void PropagateToChildren(GameObject go, bool active)
    {
        var children = go.Transform._children;
        if (children.Count == 0) return;
        int start = _childScratch.Count;
        _childScratch.AddRange(children);
        int end = _childScratch.Count;
        try
        {
            for (int i = start; i < end; i++)
                if (_childScratch[i].GameObject._activeSelf) Propagate(_childScratch[i].GameObject, active);
        }
        finally { _childScratch.RemoveRange(start, end - start); }
    }

    internal void MoveToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent == null)
        {
            go.Scene._roots.Remove(go);
            if (!scene._roots.Contains(go)) scene._roots.Add(go);
        }
        SetSceneRecursive(go, scene);
    }

    void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        _sceneryVersion++;
        foreach (var c in go.Transform._children) SetSceneRecursive(c.GameObject, scene);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Scenes.Templates) return;
        MoveToScene(root, Scenes.Persistent);
    }

    // ---- destruction ----

    /// <summary>Destroys at the end of this frame.</summary>
    public void Destroy(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is Transform) { Log.Error($"Destroying the transform of {((Transform)obj).Name} is not allowed; destroy the object instead"); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Destroys after <paramref name="delay"/> game seconds, like any timed wait at the end of the next frame at the
    /// earliest: an effect with a lifetime of 0 is still there for one whole frame.
    /// </summary>
    public void Destroy(EngineObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (obj is Transform) { Log.Error($"Destroying the transform of {((Transform)obj).Name} is not allowed; destroy the object instead"); return; }
        if (float.IsNaN(delay) || delay < 0f) delay = 0f;
        _destroyLater.Add((obj, Time.GameTimeAsDouble + delay, Time.FrameCount + 1));
    }

    /// <summary>Destroys at once; for hosts and scene unloading.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Component c && c is not Transform) DestroyComponent(c);
    }

    void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) Propagate(go, false);
        DestroyTree(go);
        if (go.Transform.Parent == null) go.Scene._roots.Remove(go);
        go.Transform.DetachRaw();
    }

    // children being walked (shown, hidden or destroyed), each level of a tree on top of its parent's
    readonly List<Transform> _childScratch = new(256);

    void DestroyTree(GameObject go)
    {
        // the children are copied onto the world's child list, so a corpse going at the end of its stay makes nothing
        // however deep its tree, and an OnDestroy that moves a child cannot upset the walk
        var children = go.Transform._children;
        if (children.Count > 0)
        {
            int start = _childScratch.Count;
            _childScratch.AddRange(children);
            int end = _childScratch.Count;
            try { for (int i = start; i < end; i++) DestroyTree(_childScratch[i].GameObject); }
            finally { _childScratch.RemoveRange(start, end - start); }
        }
        foreach (var c in go._components)
        {
            if (c.Awoken)
            {
                try { c.OnDestroy(); } catch (Exception e) { Log.Error($"exception in OnDestroy of {c}: {e}"); }
            }
            c.IsDestroyed = true;
            if (c is Behaviour b) { Coroutines.OwnerDeactivated(b); }
        }
        go.IsDestroyed = true;
        _sceneryVersion++;
        _destroyedSinceCompact += go._components.Count + 1;
    }

    void DestroyComponent(Component c)
    {
        Deactivate(c);
        if (c is Behaviour b) Coroutines.OwnerDeactivated(b);
        if (c.Awoken) { try { c.OnDestroy(); } catch (Exception e) { Log.Error($"exception in OnDestroy of {c}: {e}"); } }
        c.IsDestroyed = true;
        _sceneryVersion++;
        c.GameObject._components.Remove(c);
        _destroyedSinceCompact++;
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var s in _systems) s.SceneUnloading(scene);
        foreach (var root in scene._roots.ToArray()) DestroyObject(root);
        scene._roots.Clear();
        scene.IsLoaded = false;
        CompactRegistries();
    }

    void RunDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            double now = Time.GameTimeAsDouble;
            for (int i = _destroyLater.Count - 1; i >= 0; i--)
            {
                if (_destroyLater[i].At > now || _destroyLater[i].Frame > Time.FrameCount) continue;
                var o = _destroyLater[i].Obj;
                _destroyLater.RemoveAt(i);
                if (!o.IsDestroyed && !o.DestroyPending) { o.DestroyPending = true; _destroyQueue.Add(o); }
            }
        }
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_destroyedSinceCompact > 256) CompactRegistries();
    }

    void CompactRegistries()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _componentsVersion++;
        _update.RemoveAll(static c => c.IsDestroyed);
        _fixed.RemoveAll(static c => c.IsDestroyed);
        _late.RemoveAll(static c => c.IsDestroyed);
        _gui.RemoveAll(static c => c.IsDestroyed);
        _destroyedSinceCompact = 0;
    }

    // ---- lookup ----

    bool InLoadedScene(GameObject o) => o.Scene == Scenes.Active || o.Scene == Scenes.Persistent;

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy && InLoadedScene(o)) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy && InLoadedScene(o)) return o;
        return null;
    }

    /// <summary>All active objects with the tag.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy && InLoadedScene(o)) results.Add(o);
    }

    // the components of one type, in creation order: the per-frame searches (the UI's canvases, the HUD's markers,
    // the main camera) walk these instead of every component of the level, and they are gathered again only after
    // a component was added or the registry compacted (destroyed ones stay in both until then and are skipped)
    sealed class OfTypeList { public readonly List<Component> Items = new(); public int Version = -1; }
    readonly Dictionary<Type, OfTypeList> _ofType = new();
    int _componentsVersion;
    // bumped by whatever can add, drop or alter a drawn thing other than its pose (a destroy, a change of scene, of
    // active or enabled state, of layer, of a renderer's mesh or material): with the component version and the loaded
    // scenes it tells the frame snapshot that last frame's sorting of renderers still holds
    int _sceneryVersion;
    internal int ComponentsVersion => _componentsVersion;
    internal int SceneryVersion => _sceneryVersion;
    internal void SceneryChanged() => _sceneryVersion++;

    internal List<Component> ComponentsOf<T>() where T : class
    {
        if (!_ofType.TryGetValue(typeof(T), out var e)) _ofType[typeof(T)] = e = new OfTypeList();
        if (e.Version != _componentsVersion)
        {
            e.Items.Clear();
            foreach (var c in _components) if (c is T) e.Items.Add(c);
            e.Version = _componentsVersion;
        }
        return e.Items;
    }

    /// <summary>The first enabled component of the type on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in ComponentsOf<T>())
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy && InLoadedScene(c.GameObject)) return (T)(object)c;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && InLoadedScene(c.GameObject)) list.Add(t);
        return list;
    }

    /// <summary>Every component in creation order (destroyed ones skipped), for presenters and systems.</summary>
    public void ForEachComponent<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentsOf<T>()) if (!c.IsDestroyed && c.IsActiveAndEnabled && InLoadedScene(c.GameObject)) results.Add((T)(object)c);
    }

    public void Dispose()
    {
        Prefs.Save();
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        Log.Dispose();
    }
}

/// <summary>An engine module that hooks into the frame (physics, animation, navigation, audio).</summary>
public abstract class EngineSystem
{
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>Right after the frame's timed sequences and delayed calls, before LateUpdate: for waits kept in fields.</summary>
    protected internal virtual void AfterTimedSequences() { }
    protected internal virtual void AfterLateUpdate() { }
    protected internal virtual void EndOfFrame() { }
    protected internal virtual void SceneUnloading(Scene scene) { }
}
