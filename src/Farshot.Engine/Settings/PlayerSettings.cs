using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Farshot.Engine;

/// <summary>
/// The player's own settings (controls, mouse, volumes, view, window), in a file of their own beside the saved
/// progress, so erasing progress never erases them. Whoever changes a value calls <see cref="NotifyChanged"/>;
/// the world applies the engine's part (bindings, volumes) and the desktop its own (window, frame cap), and saves.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    /// <summary>A settings file is a few kilobytes; anything this large is not one.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>The frame caps a player can choose; 0 is unlimited.</summary>
    public static readonly int[] FpsCaps = [30, 60, 120, 144, 0];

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
    /// <summary>Vertical field of view of the player's camera, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Frames a second at most; 0 is unlimited.</summary>
    public int FpsCap { get; set; } = 60;
    /// <summary>The slowed follow-camera of a far sniper shot.</summary>
    public bool BulletTime { get; set; } = true;
    /// <summary>On-screen touch buttons.</summary>
    public bool TouchControls { get; set; }
    /// <summary>Keys per virtual button, by key name; buttons left out keep their defaults.</summary>
    public Dictionary<string, List<string>> Buttons { get; set; } = new();
    /// <summary>Positive and negative keys per virtual axis ("Horizontal": ["D", "A"] style is two lists).</summary>
    public Dictionary<string, AxisKeys> Axes { get; set; } = new();

    public sealed class AxisKeys
    {
        public List<string> Positive { get; set; } = new();
        public List<string> Negative { get; set; } = new();
    }

    /// <summary>Raised by <see cref="NotifyChanged"/>, after the values changed.</summary>
    public event Action<PlayerSettings>? SettingsChanged;

    /// <summary>Tells the world and the desktop that values changed: they apply them and save at once.</summary>
    public void NotifyChanged() => SettingsChanged?.Invoke(this);

    /// <summary>A world's settings record: defaults, with the engine's part applied whenever they change.</summary>
    internal static PlayerSettings For(World world)
    {
        var s = new PlayerSettings();
        s.SettingsChanged += changed => changed.ApplyTo(world);
        return s;
    }

    /// <summary>
    /// The values that decide the window (size, fullscreen, anti-aliasing, frame cap), read quickly and quietly
    /// before the window opens: no warnings, nothing moved aside. <see cref="Load"/> does the real reading.
    /// </summary>
    public static PlayerSettings Peek(string? dataDir)
    {
        var s = new PlayerSettings();
        if (dataDir == null) return s;
        if (BoundedFile.Read(Path.Combine(dataDir, FileName), MaxFileBytes, out byte[] bytes, out _) != BoundedFile.Result.Ok) return s;
        var scan = new QuickScan(bytes);
        while (scan.Next(out var name, out var v))
        {
            if (QuickScan.Is(name, nameof(WindowWidth)) && QuickScan.Int(v, out int w)) s.WindowWidth = Math.Clamp(w, 160, 16384);
            else if (QuickScan.Is(name, nameof(WindowHeight)) && QuickScan.Int(v, out int h)) s.WindowHeight = Math.Clamp(h, 120, 16384);
            else if (QuickScan.Is(name, nameof(Fullscreen)) && QuickScan.Bool(v, out bool f)) s.Fullscreen = f;
            else if (QuickScan.Is(name, nameof(AntiAliasing)) && QuickScan.Bool(v, out bool aa)) s.AntiAliasing = aa;
            else if (QuickScan.Is(name, nameof(FpsCap)) && QuickScan.Int(v, out int c) && IsCap(c)) s.FpsCap = c;
        }
        return s;
    }

    static bool IsCap(int c)
    {
        foreach (int cap in FpsCaps) if (cap == c) return true;
        return false;
    }

    public static PlayerSettings Load(string? dataDir, Log log)
    {
        var s = new PlayerSettings();
        if (dataDir == null) return s;
        string path = Path.Combine(dataDir, FileName);
        var read = BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string why);
        if (read == BoundedFile.Result.Missing) return s;
        if (read == BoundedFile.Result.Unreadable)
        {
            // a sharing or I/O error says nothing about the file: leave it, and do not save over it
            log.Warning($"settings file {path} could not be read ({why}); using defaults for this run");
            s.SaveBlocked = true;
            return s;
        }
        if (read == BoundedFile.Result.NotAFile || !SettingsReader.TryRead(bytes, s, log, out why))
        {
            s = new PlayerSettings();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + n;
            try
            {
                File.Move(path, aside);
                log.Warning($"settings file {path} could not be read ({why}); moved to {aside}, using defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s.SaveBlocked = true;
                log.Warning($"settings file {path} could not be read ({why}) nor moved aside ({e.Message}); using defaults and not saving over it");
            }
            return s;
        }
        s.Sanitize(log);
        return s;
    }

    /// <summary>Set when the file on disk is not ours to replace (a device, a folder); saves then do nothing.</summary>
    [JsonIgnore] public bool SaveBlocked { get; private set; }

    /// <summary>Clamps numbers into range and drops bindings that name no key, one warning each.</summary>
    internal void Sanitize(Log log)
    {
        float C(string name, float v, float lo, float hi, float d)
        {
            if (float.IsFinite(v)) return Math.Clamp(v, lo, hi);
            log.Warning($"settings: {name} is not a number; using {d}");
            return d;
        }
        MouseSensitivity = C(nameof(MouseSensitivity), MouseSensitivity, 0.05f, 20f, 1f);
        MouseSmoothing = C(nameof(MouseSmoothing), MouseSmoothing, 0f, 0.5f, 0.01f);
        MasterVolume = C(nameof(MasterVolume), MasterVolume, 0, 1, 1);
        MusicVolume = C(nameof(MusicVolume), MusicVolume, 0, 1, 0.8f);
        EffectsVolume = C(nameof(EffectsVolume), EffectsVolume, 0, 1, 1);
        FieldOfView = C(nameof(FieldOfView), FieldOfView, 30f, 120f, 60f);
        WindowWidth = Math.Clamp(WindowWidth, 160, 16384); WindowHeight = Math.Clamp(WindowHeight, 120, 16384);
        if (Array.IndexOf(FpsCaps, FpsCap) < 0)
        {
            log.Warning($"settings: FpsCap {FpsCap} is not one of 30, 60, 120, 144 or 0 (unlimited); using 60");
            FpsCap = 60;
        }
        Buttons ??= new(); Axes ??= new();
        foreach (var name in Buttons.Keys.ToArray())
        {
            var keys = Buttons[name];
            if (keys == null) { log.Warning($"settings: button {name} has no key list; its default keys are kept"); Buttons.Remove(name); continue; }
            DropUnknownKeys(keys, "button " + name, log);
        }
        foreach (var name in Axes.Keys.ToArray())
        {
            var axis = Axes[name];
            if (axis == null || axis.Positive == null || axis.Negative == null)
            {
                log.Warning($"settings: axis {name} lacks its positive or negative key list; its default keys are kept");
                Axes.Remove(name);
                continue;
            }
            DropUnknownKeys(axis.Positive, "axis " + name, log);
            DropUnknownKeys(axis.Negative, "axis " + name, log);
        }
    }

    static void DropUnknownKeys(List<string> keys, string owner, Log log)
    {
        for (int i = keys.Count - 1; i >= 0; i--)
        {
            if (ParseKey(keys[i]) != KeyCode.None) continue;
            log.Warning($"settings: unknown key '{BoundedFile.Cut(keys[i] ?? "null", 40)}' for {owner} ignored");
            keys.RemoveAt(i);
        }
    }

    /// <summary>A key by its name; numbers, unknown names and the enum's markers are no key.</summary>
    public static KeyCode ParseKey(string? name)
    {
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return KeyCode.None;
        if (!Enum.TryParse<KeyCode>(name, false, out var code) || !Enum.IsDefined(code)) return KeyCode.None;
        return code is KeyCode.Count ? KeyCode.None : code;
    }

    /// <summary>Writes the file atomically: a temporary file, flushed, renamed over the old one, the folder flushed.</summary>
    public bool Save(string? dataDir, Log log)
    {
        if (dataDir == null || SaveBlocked) return true;
        string path = Path.Combine(dataDir, FileName), tmp = path + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, this, SettingsJson.Default.PlayerSettings);
                f.Flush(true);
            }
            Durable.Replace(tmp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings could not be saved to {path}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Takes every value of another settings record; listeners stay.</summary>
    public void CopyFrom(PlayerSettings o)
    {
        MouseSensitivity = o.MouseSensitivity; InvertMouseY = o.InvertMouseY; MouseSmoothing = o.MouseSmoothing;
        MasterVolume = o.MasterVolume; MusicVolume = o.MusicVolume; EffectsVolume = o.EffectsVolume;
        Fullscreen = o.Fullscreen; AntiAliasing = o.AntiAliasing; WindowWidth = o.WindowWidth; WindowHeight = o.WindowHeight;
        FieldOfView = o.FieldOfView; FpsCap = o.FpsCap; BulletTime = o.BulletTime; TouchControls = o.TouchControls;
        SaveBlocked = o.SaveBlocked;
        Buttons = new();
        foreach (var (k, v) in o.Buttons) Buttons[k] = new List<string>(v);
        Axes = new();
        foreach (var (k, v) in o.Axes) Axes[k] = new AxisKeys { Positive = new(v.Positive), Negative = new(v.Negative) };
    }

    public PlayerSettings Clone()
    {
        var c = new PlayerSettings();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>Rebinds a virtual button to keys given by name; unknown key names are refused.</summary>
    public bool Rebind(string button, params string[] keys)
    {
        foreach (var k in keys) if (ParseKey(k) == KeyCode.None) return false;
        Buttons[button] = new List<string>(keys);
        return true;
    }

    /// <summary>The default bindings with this player's changes, sensitivity and inversion.</summary>
    public InputBindings MakeBindings()
    {
        var b = InputBindings.Defaults();
        foreach (var (name, keys) in Buttons)
        {
            if (keys == null) continue;
            var list = new List<KeyCode>();
            foreach (var k in keys) if (ParseKey(k) is var code && code != KeyCode.None) list.Add(code);
            b.Buttons[name] = list;
        }
        foreach (var (name, keys) in Axes)
        {
            if (keys?.Positive == null || keys.Negative == null) continue;
            if (!b.Axes.TryGetValue(name, out var axis)) b.Axes[name] = axis = new AxisBinding();
            axis.Positive.Clear(); axis.Negative.Clear();
            foreach (var k in keys.Positive) if (ParseKey(k) is var c && c != KeyCode.None) axis.Positive.Add(c);
            foreach (var k in keys.Negative) if (ParseKey(k) is var c && c != KeyCode.None) axis.Negative.Add(c);
        }
        if (b.Axes.TryGetValue("Mouse X", out var mx)) mx.MouseSensitivity *= MouseSensitivity;
        if (b.Axes.TryGetValue("Mouse Y", out var my))
        {
            my.MouseSensitivity *= MouseSensitivity * (InvertMouseY ? -1f : 1f);
            if (InvertMouseY) my.InvertGamepad = !my.InvertGamepad;
        }
        return b;
    }

    /// <summary>The engine's part: bindings and volumes.</summary>
    public void ApplyTo(World world)
    {
        world.Input.ApplyBindings(MakeBindings());
        world.Audio.MasterVolume = MasterVolume;
        world.Audio.MusicVolume = MusicVolume;
        world.Audio.EffectsVolume = EffectsVolume;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>Reads settings value by value, so one bad value costs only itself.</summary>
static class SettingsReader
{
    public static bool TryRead(byte[] bytes, PlayerSettings into, Log log, out string why)
    {
        why = "";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { why = BoundedFile.Cut(e.Message, 160); return false; }
        using (doc)
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not a table of settings"; return false; }
            var info = SettingsJson.Default.PlayerSettings;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                JsonPropertyInfo? prop = null;
                foreach (var candidate in info.Properties) if (candidate.Name == p.Name) { prop = candidate; break; }
                if (prop?.Set == null) continue;
                try
                {
                    object? value = p.Value.Deserialize(SettingsJson.Default.GetTypeInfo(prop.PropertyType)!);
                    if (value == null && prop.PropertyType.IsValueType) throw new JsonException("null");
                    prop.Set(into, value);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
                {
                    log.Warning($"settings: {BoundedFile.Cut(p.Name, 40)} has a bad value ({BoundedFile.Cut(p.Value.GetRawText(), 40)}); using the default");
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // text that is not valid UTF-8 only shows when a name or string is decoded
            why = BoundedFile.Cut(e.Message, 160);
            return false;
        }
        return true;
    }
}
