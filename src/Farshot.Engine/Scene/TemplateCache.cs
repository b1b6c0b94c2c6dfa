namespace Farshot.Engine;

/// <summary>Templates built by code once per world and kept inactive; copies come from Instantiate.</summary>
public sealed class TemplateCache
{
    readonly World _world;
    readonly Dictionary<string, GameObject> _cache = new();
    GameObject? _holder;

    internal TemplateCache(World world) => _world = world;

    GameObject Holder
    {
        get
        {
            if (_holder == null)
            {
                _holder = _world.CreateObjectIn("[templates]", null, _world.Scenes.Templates);
                _holder.SetActive(false);
            }
            return _holder;
        }
    }

    public bool Contains(string key) => _cache.ContainsKey(key);

    /// <summary>The template for a key, built by <paramref name="build"/> the first time.</summary>
    public GameObject Get(string key, Func<World, GameObject> build)
    {
        if (_cache.TryGetValue(key, out var t) && !t.IsDestroyed) return t;
        var holder = Holder;
        using (_world.BeginBuild())
        {
            t = build(_world);
            t.Transform.SetParent(holder.Transform, false);
            t.IsTemplate = true;
            _world.MoveToScene(t, _world.Scenes.Templates);
        }
        _cache[key] = t;
        return t;
    }
}
