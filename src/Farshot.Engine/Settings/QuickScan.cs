namespace Farshot.Engine;

/// <summary>
/// The top-level names and plain values of a settings file, scanned byte by byte in plain loops for
/// <see cref="PlayerSettings.Peek"/>: the JSON reader's vectorised searching is compiled on its first use, which costs a
/// start more than reading the whole file this way. Comments and trailing commas are allowed as the real reading
/// allows them; anything the scan does not understand ends it, keeping what came before.
/// </summary>
internal ref struct QuickScan
{
    readonly ReadOnlySpan<byte> _s;
    int _at;
    bool _open;

    public QuickScan(ReadOnlySpan<byte> json)
    {
        _s = json;
        if (_s.Length >= 3 && _s[0] == 0xEF && _s[1] == 0xBB && _s[2] == 0xBF) _at = 3;
        _open = Space() && _s[_at] == (byte)'{';
        _at++;
    }

    /// <summary>The next top-level name and, for a bare word or number, its text (empty for strings, objects and
    /// arrays, which are passed over). False at the object's end or at anything malformed.</summary>
    public bool Next(out ReadOnlySpan<byte> name, out ReadOnlySpan<byte> plain)
    {
        name = plain = default;
        if (!_open || !Space() || _s[_at] == (byte)'}') return _open = false;
        if (!String(out name) || !Space() || _s[_at] != (byte)':') return _open = false;
        _at++;
        if (!Space()) return _open = false;
        int start = _at;
        bool bare = _s[_at] is not ((byte)'"' or (byte)'{' or (byte)'[');
        if (!Value()) return _open = false;
        if (bare) plain = _s[start.._at];
        // a comma, or the closing brace the next call meets
        if (!Space()) return _open = false;
        if (_s[_at] == (byte)',') _at++;
        else if (_s[_at] != (byte)'}') _open = false;
        return true;
    }

    /// <summary>Skips white space and comments; false at the end of the text or in an unclosed comment.</summary>
    bool Space()
    {
        while (_at < _s.Length)
        {
            byte c = _s[_at];
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') { _at++; continue; }
            if (c != (byte)'/' || _at + 1 >= _s.Length) return true;
            if (_s[_at + 1] == (byte)'/')
            {
                while (_at < _s.Length && _s[_at] != (byte)'\n') _at++;
            }
            else if (_s[_at + 1] == (byte)'*')
            {
                _at += 2;
                while (_at + 1 < _s.Length && !(_s[_at] == (byte)'*' && _s[_at + 1] == (byte)'/')) _at++;
                if (_at + 1 >= _s.Length) return false;
                _at += 2;
            }
            else return true;
        }
        return false;
    }

    /// <summary>A string's bytes between its quotes, escapes left as they are.</summary>
    bool String(out ReadOnlySpan<byte> text)
    {
        text = default;
        if (_s[_at] != (byte)'"') return false;
        int start = ++_at;
        while (_at < _s.Length)
        {
            byte c = _s[_at];
            if (c == (byte)'\\') { _at += 2; continue; }
            if (c == (byte)'"') { text = _s[start.._at]; _at++; return true; }
            _at++;
        }
        return false;
    }

    /// <summary>Passes over one value: a string, an object or array with everything in it, or a bare word or number.</summary>
    bool Value()
    {
        byte c = _s[_at];
        if (c == (byte)'"') return String(out _);
        if (c is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            while (Space())
            {
                c = _s[_at];
                if (c == (byte)'"') { if (!String(out _)) return false; continue; }
                _at++;
                if (c is (byte)'{' or (byte)'[') depth++;
                else if (c is (byte)'}' or (byte)']' && --depth == 0) return true;
            }
            return false;
        }
        int start = _at;
        while (_at < _s.Length && _s[_at] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/')) _at++;
        return _at > start;
    }

    public static bool Is(ReadOnlySpan<byte> a, string b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>A whole number written as JSON writes one (no fraction, exponent or plus sign), in range.</summary>
    public static bool Int(ReadOnlySpan<byte> raw, out int value)
    {
        value = 0;
        int i = raw.Length > 0 && raw[0] == (byte)'-' ? 1 : 0;
        if (i == raw.Length) return false;
        long v = 0;
        for (; i < raw.Length; i++)
        {
            int d = raw[i] - '0';
            if (d is < 0 or > 9) return false;
            v = v * 10 + d;
            if (v > 1L + int.MaxValue) return false;
        }
        if (raw[0] == (byte)'-') v = -v;
        if (v is < int.MinValue or > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    public static bool Bool(ReadOnlySpan<byte> raw, out bool value)
    {
        value = Is(raw, "true");
        return value || Is(raw, "false");
    }
}
