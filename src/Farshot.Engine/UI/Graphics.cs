namespace Farshot.Engine;

/// <summary>Something drawn in the screen UI; raycast targets take pointer input in draw order, the top-most first.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle of colour or a sprite, optionally cut to a fill amount (health bars, loading bars, timers).</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;
    public Texture2D? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left (horizontal), the bottom (vertical) or the top (radial).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Fraction shown when filled, kept in [0, 1].</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Screen text. Numbers set through <see cref="SetNumber"/> are formatted without making a string each frame.</summary>
public sealed class UiText : Graphic
{
    char[] _chars = new char[32];
    int _length;
    string? _string = "";

    public UiText() => RaycastTarget = false;

    /// <summary>Bumped when the characters change, so the window re-encodes them only then.</summary>
    public int Version { get; private set; }
    /// <summary>Height in reference units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at spaces to stay inside the rectangle.</summary>
    public bool Wrap { get; set; } = true;
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public string Text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_string != null && ReferenceEquals(_string, value)) return;
            if (value.AsSpan().SequenceEqual(Chars)) { _string = value; return; }
            Ensure(value.Length);
            value.CopyTo(_chars);
            _length = value.Length;
            _string = value;
            Version++;
        }
    }

    /// <summary>Shows a number; "F0", "0.0" and the like, default the shortest form. Allocates nothing once the buffer has grown.</summary>
    public void SetNumber(double number, string? format = null)
    {
        Span<char> tmp = stackalloc char[64];
        if (!number.TryFormat(tmp, out int n, format, System.Globalization.CultureInfo.InvariantCulture)) { Text = number.ToString(format, System.Globalization.CultureInfo.InvariantCulture); return; }
        SetChars(tmp[..n]);
    }

    /// <summary>Shows characters from a caller's buffer.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        Ensure(chars.Length);
        chars.CopyTo(_chars);
        _length = chars.Length;
        _string = null;
        Version++;
    }

    void Ensure(int n) { if (_chars.Length < n) _chars = new char[Math.Max(n, _chars.Length * 2)]; }

    protected internal override void OnCloned(Component source) => _chars = (char[])_chars.Clone();

    public override string ToString() => $"{base.ToString()} \"{Text}\"";
}
