namespace Farshot.Engine;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    public int Index { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal Scene(int index, string name) { Index = index; Name = name; }

    /// <summary>Adds every <typeparamref name="T"/> under the scene's roots to <paramref name="results"/>; hidden ones too with <paramref name="includeInactive"/>.</summary>
    public void GetComponentsInScene<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => $"{Name} ({Index})";
}

/// <summary>A background scene load: progress rises over a few frames, holds at 0.9 while activation is held back, then switches.</summary>
public sealed class SceneLoad
{
    public int SceneIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>False holds the switch back; the progress then stops at exactly 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    internal SceneLoad(int index) => SceneIndex = index;
}

/// <summary>The build list and the switching between its scenes.</summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly Dictionary<int, (string Name, Action<World> Build)> _build = new();
    readonly Dictionary<string, int> _byName = new(StringComparer.OrdinalIgnoreCase);
    int? _pending;
    SceneLoad? _async;

    /// <summary>Per frame, a background load gains this much progress until 0.9.</summary>
    public float AsyncProgressPerFrame { get; set; } = 0.3f;

    public Scene Active { get; private set; }
    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    internal Scene Templates { get; }
    public int ActiveIndex => Active.Index;
    public IEnumerable<int> BuildIndices => _build.Keys.OrderBy(k => k);
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(World world)
    {
        _world = world;
        Active = new Scene(-1, "untitled");
        Persistent = new Scene(-2, "DontDestroyOnLoad");
        Templates = new Scene(-3, "templates");
    }

    internal IEnumerable<Scene> Loaded { get { yield return Active; yield return Persistent; } }

    public void Register(int index, string name, Action<World> build)
    {
        _build[index] = (name, build);
        _byName[name] = index;
    }

    public bool Contains(int index) => _build.ContainsKey(index);
    public int? IndexOf(string name) => _byName.TryGetValue(name, out var i) ? i : null;
    public string NameOf(int index) => _build.TryGetValue(index, out var e) ? e.Name : $"scene {index}";

    /// <summary>Switches to the scene at the start of the next frame.</summary>
    public void LoadScene(int index)
    {
        if (!_build.ContainsKey(index))
        {
            _world.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list");
            return;
        }
        _pending = index;
    }

    public void LoadScene(string name)
    {
        if (IndexOf(name) is int i) LoadScene(i);
        else _world.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
    }

    public SceneLoad LoadSceneAsync(int index)
    {
        var op = new SceneLoad(index);
        if (!_build.ContainsKey(index))
        {
            _world.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list");
            op.IsDone = true;
            return op;
        }
        _async = op;
        return op;
    }

    /// <summary>Runs at the start of a frame: the pending switch, or one step of the background load.</summary>
    internal void ApplyPending()
    {
        if (_pending is int p)
        {
            _pending = null;
            Switch(p);
            return;
        }
        if (_async is { } op)
        {
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _async = null;
                Switch(op.SceneIndex);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
            if (op.Progress < 0.9f)
                op.Progress = MathF.Min(0.9f, op.Progress + AsyncProgressPerFrame);
            if (op.Progress > 0.8999f) op.Progress = 0.9f;
        }
    }

    /// <summary>Loads at once, for hosts and tests that start a world in a given scene.</summary>
    public void LoadNow(int index)
    {
        if (!_build.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"scene {index} is not in the build list");
        _pending = null;
        Switch(index);
    }

    void Switch(int index)
    {
        var old = Active;
        _world.UnloadScene(old);
        var (name, build) = _build[index];
        Active = new Scene(index, name);
        _world.Time.MarkLevelLoaded();
        // sky, fog and ambient light are the scene's own: the next one starts from the defaults
        _world.RenderSettings.Reset();
        using (_world.BeginBuild())
        {
            try { build(_world); }
            catch (Exception e) { _world.Log.Error($"scene {index} ({name}) failed to build: {e}"); }
        }
        _world.Log.Info($"scene {index} ({name}) loaded");
        SceneLoaded?.Invoke(Active);
    }
}
