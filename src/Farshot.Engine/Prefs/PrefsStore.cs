/*
 * Keeps typed values in a dictionary and mirrors them to one JSON file. The constructor loads the
 * file once through BoundedFile.Read and TryParse; after that the getters and setters touch only
 * memory, and a change just raises _dirty. Tick, called with a running clock, or a direct Save
 * turns the dictionary into bytes, writes them to a temporary file and swaps that in through
 * Durable.Replace. A failed load can set _blocked, which makes Save refuse to write. Nothing here
 * locks, so calls must not overlap between threads.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Farshot.Engine;

/// <summary>
/// Named int, float and string values that survive restarts. A missing key reads 0, 0.0 or "".
/// The file is replaced atomically (temporary file, flush, rename); an unreadable file is moved aside, never overwritten.
/// </summary>
public sealed class PrefsStore
{
    /// <summary>
    /// Kind says which one of I, F and S holds the value; the other two are filler. A key has one
    /// kind at a time, the one last set.
    /// </summary>
    enum Kind : byte { Int, Float, String }
    readonly record struct Value(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly string? _path;
    readonly Log _log;
    bool _dirty;
    /// <summary>
    /// Only Load sets _blocked and nothing clears it, so a blocked store stays unwritable for its
    /// whole life, though its values still work in memory.
    /// </summary>
    bool _blocked, _saidBlocked;
    float _lastFlush;

    /// <summary>Dirty values are written at least this often (real seconds).</summary>
    public float FlushInterval { get; set; } = 5f;
    public string? FilePath => _path;
    public bool IsDirty => _dirty;
    /// <summary>Test seam: wraps the stream a save writes to.</summary>
    internal Func<Stream, Stream>? WrapWrite { get; set; }

    public PrefsStore(string? path, Log log)
    {
        _path = path;
        _log = log;
        // Runs last because Load needs both fields, the log included. With a null path the store
        // lives in memory only.
        if (path != null) Load();
    }

    /// <summary>
    /// No conversion between kinds: after SetInt("a", 3), GetFloat("a") gives 0 although
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : 0f;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : "";
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = v;
        // Raised even when the new value equals the old one, so setting a value on each frame
        // causes a write at every interval.
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Makes every write so far durable. Returns false (and logs) when the file could not be written.</summary>
    public bool Save()
    {
        // A store without a path also reports success here, and its _dirty flag then stays up.
        if (_path == null || !_dirty) return true;
        if (_blocked)
        {
            // said once: a periodic flush would repeat it every few seconds
            if (!_saidBlocked) _log.Error($"saved progress not written: {_path} could not be read or moved aside earlier");
            _saidBlocked = true;
            return false;
        }
        // Placed beside the real file so that the later move is a rename within one folder, not a
        // copy across volumes.
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var target = WrapWrite?.Invoke(fs) ?? fs;
                var bytes = Serialize();
                target.Write(bytes, 0, bytes.Length);
                // Order matters: this pushes what a wrapping stream still holds into fs, then
                // Flush(true) forces fs to the disk. Both must come before the rename, or the new
                // name could point at incomplete contents after a power cut.
                target.Flush();
                fs.Flush(true);
            }
            // The using block has closed the stream by now; Windows would refuse to move a file
            // still open without sharing.
            Durable.Replace(tmp, _path);
            // Cleared only once the swap is through, so a failed save stays dirty and a later Tick
            // tries again.
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"saved progress could not be written to {_path}: {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    internal void Tick(float realTime)
    {
        if (!_dirty || _path == null) return;
        if (realTime - _lastFlush < FlushInterval) return;
        // Set before the outcome is known, so a failing save is also retried only once per
        // interval. With an interval of 5 and the last flush at 10, a change at 12 is written by
        // the first tick at 15 or later, while one at 40 goes out on the next tick.
        _lastFlush = realTime;
        Save();
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            // Sorted so that equal contents give the same bytes whatever order the keys were set
            // in.
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                var v = _values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.I); break;
                    // floats as round-trip text so no value changes on the way through
                    case Kind.Float: w.WriteString("float", v.F.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, since disposing it flushes its last bytes into
        // the stream.
        return ms.ToArray();
    }

    /// <summary>Saved progress is a few kilobytes; anything this large is not ours.</summary>
    public const int MaxFileBytes = 16 << 20;

    void Load()
    {
        string reason;
        // NotAFile has no case of its own: it falls out of the switch and is set aside like a file
        // that fails to parse.
        switch (BoundedFile.Read(_path!, MaxFileBytes, out byte[] bytes, out reason))
        {
            case BoundedFile.Result.Missing: return;
            case BoundedFile.Result.Unreadable:
                // locked or an I/O error: the progress may be fine, so neither read over nor written over
                _blocked = true;
                _log.Error($"saved progress {_path} could not be read ({reason}); playing without saving this run, the file is left as it is");
                return;
            case BoundedFile.Result.Ok:
                if (TryParse(bytes, out reason)) return;
                break;
        }
        _values.Clear();
        string aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            // Once moved, the path is free and the next Save can create a new file there.
            File.Move(_path!, aside);
            _log.Error($"saved progress {_path} could not be read ({reason}); kept as {aside}; starting fresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            _log.Error($"saved progress {_path} could not be read ({reason}) nor moved aside ({e.Message}); it will not be overwritten");
        }
    }

    bool TryParse(byte[] bytes, out string reason)
    {
        reason = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                reason = "no values table";
                return false;
            }
            // Collected apart from _values, so an entry rejected halfway leaves nothing half
            // loaded.
            var read = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) { reason = $"entry {p.Name} is not a table"; return false; }
                // The property name picks the kind. A number beyond 32 bits, such as 3000000000,
                // fails here, and without a readable "float" or "string" beside it the whole file
                // is rejected.
                if (p.Value.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv)) read[p.Name] = new Value(Kind.Int, iv, 0, null);
                else if (p.Value.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.String
                         && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float fv))
                {
                    // a NaN or infinite coin balance is not a balance: that value goes, the rest stays
                    if (float.IsFinite(fv)) read[p.Name] = new Value(Kind.Float, 0, fv, null);
                    else _log.Warning($"saved progress: {BoundedFile.Cut(p.Name, 40)} holds {f.GetString()}, not a number; it reads 0");
                }
                else if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) read[p.Name] = new Value(Kind.String, 0, 0, s.GetString());
                else { reason = $"entry {p.Name} has no readable value"; return false; }
            }
            // Leaves _dirty down, as these values came from the file; a dropped non-finite entry
            // therefore stays on disk until some other change is saved.
            foreach (var (k, v) in read) _values[k] = v;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
        catch (DecoderFallbackException e)
        {
            reason = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // text that is not valid UTF-8, or a lone surrogate, shows only when a name or string is decoded
            reason = BoundedFile.Cut(e.Message, 160);
            return false;
        }
    }
}
