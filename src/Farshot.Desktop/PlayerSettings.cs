using System.Text.Json;
using System.Text.Json.Serialization;
using Farshot.Engine;

namespace Farshot.Desktop;

/// <summary>
/// The player's own settings (controls, mouse, volumes, window), in a file of their own beside the saved progress,
/// so erasing progress never erases them. A damaged file is moved aside and defaults are used.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertMouseY { get; set; }
    /// <summary>Seconds of mouse smoothing; 0 is raw.</summary>
    public float MouseSmoothing { get; set; } = 0.01f;
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Fullscreen { get; set; }
    /// <summary>Multisampling. Off unless the player turns it on: it halves the frame rate on software GL, and the
    /// window cannot be reopened reliably to drop it once the renderer is known.</summary>
    public bool AntiAliasing { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>Keys per virtual button, by key name; buttons left out keep their defaults.</summary>
    public Dictionary<string, List<string>> Buttons { get; set; } = new();
    /// <summary>Positive and negative keys per virtual axis ("Horizontal": ["D", "A"] style is two lists).</summary>
    public Dictionary<string, AxisKeys> Axes { get; set; } = new();

    public sealed class AxisKeys
    {
        public List<string> Positive { get; set; } = new();
        public List<string> Negative { get; set; } = new();
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public static PlayerSettings Load(string? dataDir, Log log)
    {
        if (dataDir == null) return new PlayerSettings();
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new PlayerSettings();
        try
        {
            var s = JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(path), Json) ?? throw new JsonException("empty file");
            s.Sanitize();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, true); } catch (IOException) { }
            log.Warning($"settings file {path} could not be read ({e.Message}); moved to {aside}, using defaults");
            return new PlayerSettings();
        }
    }

    void Sanitize()
    {
        static float C(float v, float lo, float hi, float d) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : d;
        MouseSensitivity = C(MouseSensitivity, 0.05f, 20f, 1f);
        MouseSmoothing = C(MouseSmoothing, 0f, 0.5f, 0.01f);
        MasterVolume = C(MasterVolume, 0, 1, 1); MusicVolume = C(MusicVolume, 0, 1, 0.8f); EffectsVolume = C(EffectsVolume, 0, 1, 1);
        WindowWidth = Math.Clamp(WindowWidth, 160, 16384); WindowHeight = Math.Clamp(WindowHeight, 120, 16384);
        Buttons ??= new(); Axes ??= new();
    }

    /// <summary>Writes the file atomically: a temporary file, flushed, then renamed over the old one.</summary>
    public void Save(string? dataDir, Log log)
    {
        if (dataDir == null) return;
        string path = Path.Combine(dataDir, FileName), tmp = path + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(f, this, Json);
                f.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>Rebinds a virtual button to keys given by name; unknown key names are refused.</summary>
    public bool Rebind(string button, params string[] keys)
    {
        foreach (var k in keys) if (!Enum.TryParse<KeyCode>(k, out _)) return false;
        Buttons[button] = new List<string>(keys);
        return true;
    }

    /// <summary>The default bindings with this player's changes, sensitivity and inversion.</summary>
    public InputBindings MakeBindings(Log log)
    {
        var b = InputBindings.Defaults();
        foreach (var (name, keys) in Buttons)
        {
            var list = new List<KeyCode>();
            foreach (var k in keys)
                if (Enum.TryParse<KeyCode>(k, out var code) && code is not KeyCode.None and not KeyCode.Count) list.Add(code);
                else log.Warning($"settings: unknown key '{k}' for button {name} ignored");
            b.Buttons[name] = list;
        }
        foreach (var (name, keys) in Axes)
        {
            if (!b.Axes.TryGetValue(name, out var axis)) b.Axes[name] = axis = new AxisBinding();
            axis.Positive.Clear(); axis.Negative.Clear();
            foreach (var k in keys.Positive) if (Enum.TryParse<KeyCode>(k, out var c)) axis.Positive.Add(c);
            foreach (var k in keys.Negative) if (Enum.TryParse<KeyCode>(k, out var c)) axis.Negative.Add(c);
        }
        if (b.Axes.TryGetValue("Mouse X", out var mx)) mx.MouseSensitivity *= MouseSensitivity;
        if (b.Axes.TryGetValue("Mouse Y", out var my))
        {
            my.MouseSensitivity *= MouseSensitivity * (InvertMouseY ? -1f : 1f);
            if (InvertMouseY) my.InvertGamepad = !my.InvertGamepad;
        }
        return b;
    }

    public void ApplyTo(World world)
    {
        world.Input.ApplyBindings(MakeBindings(world.Log));
        world.Audio.MasterVolume = MasterVolume;
        world.Audio.MusicVolume = MusicVolume;
        world.Audio.EffectsVolume = EffectsVolume;
    }
}
