using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// The world's navigation: the walkable grid (baked when a scene has loaded, or on first use) and the agents
/// that walk it, moved after the late-update step. Searches are spread over frames by a per-frame budget.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    readonly World _world;
    readonly List<NavMeshAgent> _agents = new();
    readonly Queue<NavMeshAgent> _requests = new();
    NavGrid? _grid;
    bool _dirty = true;

    NavigationSystem(World world)
    {
        _world = world;
        world.Scenes.SceneLoaded += _ => _dirty = true;
    }

    /// <summary>The world's navigation, created and registered on first use.</summary>
    public static NavigationSystem Of(World world)
    {
        var nav = world.GetSystem<NavigationSystem>();
        if (nav == null) { nav = new NavigationSystem(world); world.AddSystem(nav); }
        return nav;
    }

    public NavBakeSettings Settings { get; } = new();
    /// <summary>Path searches started per frame at most; later requests wait for the next frame.</summary>
    public int SearchesPerFrame { get; set; } = 8;

    /// <summary>The baked grid, baking it now if the scene changed since; null when nothing is walkable.</summary>
    public NavGrid? Grid
    {
        get { if (_dirty) Bake(); return _grid; }
    }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public void Bake()
    {
        _dirty = false;
        _grid = NavGrid.Bake(_world, Settings);
        foreach (var a in _agents) a.GridChanged();
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (the area mask is accepted for all areas).</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = -1)
    {
        hit = default;
        var g = Grid;
        if (g == null || !g.SamplePosition(source, maxDistance, out var p)) return false;
        hit = new NavMeshHit { Position = p, Distance = Vector3.Distance(p, source), Hit = true };
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete)
    {
        complete = false;
        var g = Grid;
        return g != null && g.FindPath(from, to, corners, out complete);
    }

    internal void Register(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);
    internal void Request(NavMeshAgent a) { if (!a.InQueue) { a.InQueue = true; _requests.Enqueue(a); } }

    protected internal override void AfterLateUpdate()
    {
        if (_agents.Count == 0 && _requests.Count == 0) return;
        int budget = SearchesPerFrame;
        while (budget > 0 && _requests.Count > 0)
        {
            var a = _requests.Dequeue();
            a.InQueue = false;
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            a.RunSearch(Grid);
            budget--;
        }
        float dt = _world.Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Tick(dt, _grid);
    }

    protected internal override void SceneUnloading(Scene scene) => _dirty = true;
}

/// <summary>The answer of a nearest-walkable-point query.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
