using System.Globalization;
using System.Text;

namespace Farshot.Engine;

/// <summary>
/// Figures a scene wants on the headless summary line (name=value pairs, in name order). A scene's notes go
/// when the scene unloads.
/// </summary>
public sealed class RunNotes : EngineSystem
{
    // numbers are kept as numbers and written out only when the line is read: a kill changes a few notes in the
    // middle of a fight, and a string each time is garbage for a figure nobody reads until the run ends
    enum Kind : byte { Text, Int, Float, Ratio }
    readonly record struct Note(Scene Scene, Kind Kind, string? Text = null, int I = 0, int Of = 0, float F = 0f);

    // with room from the start and put in order only when the line is written: a sorted table made a node for
    // each new note, and the test bot writes its notes in the frame the mission ends in
    readonly Dictionary<string, Note> _notes = new(32, StringComparer.Ordinal);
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

    static void Check(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains(' ') || name.Contains('='))
            throw new ArgumentException($"note name '{name}' must be one word without '='", nameof(name));
    }

    void Put(string name, in Note note)
    {
        Check(name);
        _notes[name] = note;
    }

    public void Set(string name, string value) => Put(name, new Note(_world.Scenes.Active, Kind.Text, Text: value.Replace(' ', '_')));
    public void Set(string name, float value) => Put(name, new Note(_world.Scenes.Active, Kind.Float, F: value));
    public void Set(string name, int value) => Put(name, new Note(_world.Scenes.Active, Kind.Int, I: value));

    /// <summary>"3/7": a count out of a whole.</summary>
    public void Set(string name, int value, int of) => Put(name, new Note(_world.Scenes.Active, Kind.Ratio, I: value, Of: of));

    public string? Get(string name) => _notes.TryGetValue(name, out var v) ? Written(v) : null;

    static string Written(in Note n) => n.Kind switch
    {
        Kind.Int => n.I.ToString(CultureInfo.InvariantCulture),
        Kind.Float => n.F.ToString("0.###", CultureInfo.InvariantCulture),
        Kind.Ratio => string.Create(CultureInfo.InvariantCulture, $"{n.I}/{n.Of}"),
        _ => n.Text ?? "",
    };

    /// <summary>" name=value" for each note.</summary>
    public string Format()
    {
        var names = new List<string>(_notes.Keys);
        names.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var k in names) sb.Append(' ').Append(k).Append('=').Append(Written(_notes[k]));
        return sb.ToString();
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        List<string>? gone = null;
        foreach (var (k, v) in _notes) if (v.Scene == scene) (gone ??= new()).Add(k);
        if (gone != null) foreach (var k in gone) _notes.Remove(k);
    }
}
