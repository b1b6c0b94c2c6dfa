using Farshot.Engine;

namespace Farshot.Game.Art;

/// <summary>
/// Every mesh, clip, state machine and sound of the game, made by code. Building is deterministic (no clock, no
/// shared random state), and the data is never changed afterwards, so one library serves every world.
/// </summary>
public sealed class ArtLibrary
{
    static readonly Lazy<ArtLibrary> SharedLibrary = new(() => new ArtLibrary());
    public static ArtLibrary Shared => SharedLibrary.Value;

    public Dictionary<string, Mesh> Meshes { get; } = new();
    public Dictionary<string, AnimationClip> Clips { get; } = new();
    public Dictionary<string, AnimatorController> Controllers { get; } = new();
    public Dictionary<string, AudioClip> Sounds { get; } = new();

    public ArtLibrary()
    {
        // the sounds read and write nothing but their own table: synthesised alongside, a third of the making
        var sounds = Task.Run(() => SoundArt.Build(this));
        PeopleArt.Build(this);
        AnimalArt.Build(this);
        GunArt.Build(this);
        WorldArt.Build(this);
        EffectArt.Build(this);
        RigArt.Build(this);
        foreach (var c in Clips.Values) c.Bake();
        sounds.GetAwaiter().GetResult();
    }

    public Mesh Mesh(string key) => Meshes.TryGetValue(key, out var m) ? m : throw new KeyNotFoundException($"no mesh {key}");
    public AnimationClip Clip(string key) => Clips.TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"no clip {key}");
    public AudioClip Sound(string key) => Sounds.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"no sound {key}");
    public AnimatorController Controller(string key) => Controllers.TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"no state machine {key}");

    public Mesh Add(string key, MeshBuilder b) { var m = b.ToMesh(key); Meshes[key] = m; return m; }

    /// <summary>Clips of one model, stored as "model/clip".</summary>
    public AnimationClip Add(string model, AnimationClip clip) { Clips[$"{model}/{clip.Name}"] = clip; return clip; }

    public IEnumerable<AnimationClip> ClipsOf(string model)
    {
        string prefix = model + "/";
        foreach (var (k, c) in Clips) if (k.StartsWith(prefix, StringComparison.Ordinal)) yield return c;
    }

    public int VertexCount { get { int n = 0; foreach (var m in Meshes.Values) n += m.VertexCount; return n; } }
}

/// <summary>The model templates by key, built once per world from the shared library.</summary>
public static class Models
{
    static readonly Dictionary<string, Func<World, ArtLibrary, GameObject>> Builders = new();
    static readonly List<string> Order = new();

    static Models()
    {
        PeopleArt.Register(Add);
        AnimalArt.Register(Add);
        GunArt.Register(Add);
        WorldArt.Register(Add);
        EffectArt.Register(Add);
    }

    static void Add(string key, Func<World, ArtLibrary, GameObject> build) { Builders[key] = build; Order.Add(key); }

    public static IReadOnlyList<string> Keys => Order;

    public static bool Exists(string key) => Builders.ContainsKey(key);

    /// <summary>The template for a model key (inactive; copy it with Instantiate).</summary>
    public static GameObject Get(World world, string key)
    {
        if (!Builders.TryGetValue(key, out var build)) throw new KeyNotFoundException($"no model {key}");
        return world.Templates.Get("art:" + key, w => { var go = build(w, ArtLibrary.Shared); return go; });
    }

    /// <summary>A live copy of a model at a pose.</summary>
    public static GameObject Spawn(World world, string key, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        world.Instantiate(Get(world, key), position, rotation);
}
