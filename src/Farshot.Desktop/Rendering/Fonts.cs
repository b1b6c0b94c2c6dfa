using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// The UI font (Inter, shipped beside the program; a system TTF or raylib's built-in one only if it is missing) and
/// text drawing from character spans: text is encoded into a reused buffer, so drawing allocates nothing.
/// The glyphs are rasterised and mipmapped off the main thread while the window opens (<see cref="Prepare"/>);
/// only the texture upload waits for the window.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    static readonly string[] Candidates =
    [
        Path.Combine(AppContext.BaseDirectory, "fonts", "Inter-Regular.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    /// <summary>Latin with its supplements, Greek, Cyrillic and the usual punctuation and signs.</summary>
    static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x384, 0x3CE), (0x400, 0x45F), (0x490, 0x491),
        (0x2010, 0x2027), (0x2030, 0x2030), (0x2039, 0x203A), (0x20AC, 0x20AC), (0x2116, 0x2116), (0x2122, 0x2122),
        (0x2190, 0x2193), (0x2212, 0x2212),
    ];
    const int BaseSize = 64, Padding = 4, MeasuredUpTo = 0x2213;

    /// <summary>Glyphs and a mipmapped atlas made on a worker, waiting for a window to upload to.</summary>
    sealed class Prepared
    {
        public string Path = "";
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    static Task<Prepared?>? _prepared;

    /// <summary>Starts rasterising the font on a worker; the window's fonts take the result. Safe before any window exists.</summary>
    public static void Prepare() => _prepared ??= Task.Run(Rasterise);

    static Prepared? Rasterise()
    {
        var codepoints = new List<int>();
        foreach (var (a, b) in Ranges) for (int c = a; c <= b; c++) codepoints.Add(c);
        var cps = codepoints.ToArray();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cp = cps)
                glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) continue;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
            if (atlas.Data == null) { Raylib.UnloadFontData(glyphs, cps.Length); continue; }
            // mipmaps here rather than on the GPU: on software GL that alone took a sixth of a second
            Raylib.ImageMipmaps(ref atlas);
            return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Count = cps.Length, Atlas = atlas };
        }
        return null;
    }

    /// <summary>Whether the font at <paramref name="path"/> has a glyph of its own for the character (a missing one
    /// comes back empty, with no advance, and draws as '?'). Needs no window.</summary>
    internal static bool HasGlyph(string path, int codepoint)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* g;
        fixed (byte* d = data) g = Raylib.LoadFontData(d, data.Length, 32, &codepoint, 1, FontType.Default);
        if (g == null) return false;
        try { return g[0].AdvanceX > 0 && (g[0].Image.Width > 0 || codepoint == ' '); }
        finally { Raylib.UnloadFontData(g, 1); }
    }

    /// <summary>The font that ships with the program.</summary>
    internal static string ShippedFont => Candidates[0];

    public Font Font { get; }
    /// <summary>The file the font came from; null for raylib's built-in one.</summary>
    public string? Source { get; }
    readonly bool _owned;
    readonly float[] _advance = new float[MeasuredUpTo];
    readonly byte[] _utf8 = new byte[4096];
    const float SpacingRatio = 0.02f;

    readonly DrawList _draw;

    public Fonts(DrawList draw)
    {
        _draw = draw;
        Prepare();
        var p = _prepared!.GetAwaiter().GetResult();
        _prepared = null;
        if (p != null)
        {
            var f = new Font
            {
                BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(p.Atlas), Recs = p.Recs, Glyphs = p.Glyphs,
            };
            Raylib.UnloadImage(p.Atlas);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            Font = f; _owned = true; Source = p.Path;
        }
        else Font = Raylib.GetFontDefault();
        float fallback = 0f;
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            int c = Font.Glyphs[i].Value;
            float adv = Font.Glyphs[i].AdvanceX != 0 ? Font.Glyphs[i].AdvanceX : Font.Recs[i].Width;
            if (c >= 0 && c < _advance.Length) _advance[c] = adv;
            if (c == '?') fallback = adv;
        }
        // a character the font lacks draws as '?'
        for (int c = 0; c < _advance.Length; c++) if (_advance[c] == 0 && c >= 32) _advance[c] = fallback;
    }

    public float Spacing(float size) => size * SpacingRatio;

    /// <summary>Width in pixels of a span at a size, from the glyph table (past it, as an 'M').</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize, w = 0f;
        foreach (char ch in text) w += (ch < _advance.Length ? _advance[ch] : _advance['M']) * scale + Spacing(size);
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
