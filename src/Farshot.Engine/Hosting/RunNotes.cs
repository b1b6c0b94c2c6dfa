using System.Globalization;
using System.Text;

namespace Farshot.Engine;

/// <summary>
/// Figures a scene wants on the headless summary line (name=value pairs, in name order). A scene's notes go
/// when the scene unloads.
/// </summary>
public sealed class RunNotes : EngineSystem
{
    readonly SortedDictionary<string, (Scene Scene, string Value)> _notes = new(StringComparer.Ordinal);
    readonly World _world;

    RunNotes(World world) => _world = world;

    /// <summary>The world's notes, added on first use.</summary>
    public static RunNotes Of(World world)
    {
        var notes = world.GetSystem<RunNotes>();
        if (notes == null) { notes = new RunNotes(world); world.AddSystem(notes); }
        return notes;
    }

    public int Count => _notes.Count;

    public void Set(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains(' ') || name.Contains('='))
            throw new ArgumentException($"note name '{name}' must be one word without '='", nameof(name));
        _notes[name] = (_world.Scenes.Active, value.Replace(' ', '_'));
    }

    public void Set(string name, float value) => Set(name, value.ToString("0.###", CultureInfo.InvariantCulture));
    public void Set(string name, int value) => Set(name, value.ToString(CultureInfo.InvariantCulture));

    public string? Get(string name) => _notes.TryGetValue(name, out var v) ? v.Value : null;

    /// <summary>" name=value" for each note.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _notes) sb.Append(' ').Append(k).Append('=').Append(v.Value);
        return sb.ToString();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        List<string>? gone = null;
        foreach (var (k, v) in _notes) if (v.Scene == scene) (gone ??= new()).Add(k);
        if (gone != null) foreach (var k in gone) _notes.Remove(k);
    }
}
