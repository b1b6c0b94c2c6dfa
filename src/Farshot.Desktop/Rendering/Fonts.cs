using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// The UI font (a system TTF, else raylib's built-in one) and text drawing from character spans:
/// text is encoded into a reused buffer, so drawing allocates nothing.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    public Font Font { get; }
    readonly bool _owned;
    readonly float[] _advance = new float[128];
    readonly byte[] _utf8 = new byte[4096];
    const float SpacingRatio = 0.02f;

    readonly DrawList _draw;

    public Fonts(DrawList draw)
    {
        _draw = draw;
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, 64, null, 0);
            if (Raylib.IsFontValid(f))
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                Font = f; _owned = true; break;
            }
        }
        if (!_owned) Font = Raylib.GetFontDefault();
        for (int c = 32; c < 128; c++)
        {
            int gi = Raylib.GetGlyphIndex(Font, c);
            float adv = Font.Glyphs[gi].AdvanceX;
            _advance[c] = adv != 0 ? adv : Font.Recs[gi].Width;
        }
    }

    public float Spacing(float size) => size * SpacingRatio;

    /// <summary>Width in pixels of a span at a size (ASCII measured from the glyph table, others as an 'M').</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize, w = 0f;
        foreach (char ch in text) w += (ch < 128 ? _advance[ch] : _advance['M']) * scale + Spacing(size);
        return text.Length > 0 ? w - Spacing(size) : 0f;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RColor color)
    {
        if (text.IsEmpty) return;
        int n = Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, 1000)], _utf8);
        _utf8[n] = 0;
        _draw.Text(Font, _utf8, n, pos, size, Spacing(size), false, 0f, color);
    }

    public void DrawRotated(ReadOnlySpan<char> text, Vector2 pos, float size, float rotationDeg, RColor color)
    {
        if (text.IsEmpty) return;
        int n = Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, 1000)], _utf8);
        _utf8[n] = 0;
        _draw.Text(Font, _utf8, n, pos, size, Spacing(size), true, rotationDeg, color);
    }

    /// <summary>Draws text inside a rectangle with an alignment, breaking lines at spaces when <paramref name="wrap"/>.</summary>
    public void DrawInRect(ReadOnlySpan<char> text, Engine.Rect r, float size, Engine.TextAnchor align, bool wrap, RColor color)
    {
        if (text.IsEmpty || size <= 0.5f) return;
        Span<(int Start, int Len)> lines = stackalloc (int, int)[64];
        int count = BreakLines(text, wrap ? r.Width : float.MaxValue, size, lines);
        float lineH = size * 1.1f, total = lineH * count - (lineH - size);
        int col = (int)align % 3, row = (int)align / 3;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.YMax - total;
        for (int i = 0; i < count; i++)
        {
            var line = text.Slice(lines[i].Start, lines[i].Len);
            float w = Measure(line, size);
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) * 0.5f : r.XMax - w;
            Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineH;
        }
    }

    int BreakLines(ReadOnlySpan<char> text, float maxWidth, float size, Span<(int Start, int Len)> lines)
    {
        int count = 0, start = 0;
        while (start <= text.Length && count < lines.Length)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            // greedy: take words while they fit
            int lineStart = start;
            while (lineStart < end && count < lines.Length)
            {
                int best = -1, pos = lineStart;
                while (pos < end)
                {
                    int sp = text[pos..end].IndexOf(' ');
                    int wordEnd = sp < 0 ? end : pos + sp;
                    if (Measure(text[lineStart..wordEnd], size) > maxWidth && best >= 0) break;
                    best = wordEnd;
                    pos = wordEnd + 1;
                    if (sp < 0) break;
                }
                if (best < 0) best = end;
                lines[count++] = (lineStart, best - lineStart);
                lineStart = best + 1;
            }
            if (lineStart >= end && end == start && count < lines.Length) lines[count++] = (start, 0);
            if (nl < 0) break;
            start = end + 1;
        }
        return count;
    }

    public void Dispose() { if (_owned) Raylib.UnloadFont(Font); }
}
