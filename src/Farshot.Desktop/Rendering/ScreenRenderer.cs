/*
 * Draws the flat layers of a frame from its snapshot in three passes: DrawOverlays for scope and
 * tint, DrawUi for canvas items and DrawGui for immediate-mode commands. Shapes go through the
 * shared DrawList and text through Fonts, both handed in by the caller. Sprites and GUI textures
 * pass through one cache that uploads an engine texture on first use and refreshes it when its
 * version changes. DrawUi resets DrawnElements and DrawGui adds to it, so the count covers both
 * only when DrawUi runs first.
 */
using System.Numerics;
using Farshot.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using ETexture = Farshot.Engine.Texture2D;

namespace Farshot.Desktop.Rendering;

/// <summary>Draws the screen side of a frame: tint and scope overlays, the canvases' elements, then the GUI pass's commands.</summary>
public sealed unsafe class ScreenRenderer : IDisposable
{
    readonly Fonts _fonts;
    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels get separate uploads. Version is
    /// the one last uploaded, and an entry keeps its GPU texture until Dispose.
    /// </summary>
    readonly Dictionary<ETexture, (RTexture Tex, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    public int DrawnElements { get; private set; }

    readonly DrawList _draw;

    public ScreenRenderer(Fonts fonts, DrawList draw) { _fonts = fonts; _draw = draw; }

    RTexture Texture(ETexture t)
    {
        if (_textures.TryGetValue(t, out var e))
        {
            if (e.Version == t.Version) return e.Tex;
            // Overwrites the existing GPU texture in place, so the pixels must still have the
            // width, height and format of the first upload.
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Tex, p);
            _textures[t] = (e.Tex, t.Version);
            return e.Tex;
        }
        RTexture tex;
        fixed (byte* p = t.Pixels)
        {
            // The image only borrows the pinned managed array. The upload must therefore happen
            // inside the fixed block, and the image must not be unloaded, as that would free
            // memory raylib does not own.
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[t] = (tex, t.Version);
        return tex;
    }

    static Rectangle R(Engine.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Full-screen effects over the 3D views: the sniper scope when the main camera zooms far, and the screen tint.</summary>
    public void DrawOverlays(FrameSnapshot f, int w, int h)
    {
        int main = -1;
        var cams = f.Cameras;
        for (int i = 0; i < cams.Length; i++) if (cams[i].IsMain) { main = i; break; }
        // The scope appears only once the zoom has practically arrived: with an overlay angle of
        // 15, a view of 15.005 degrees shows it and one of 20 does not. An overlay angle of zero
        // turns it off.
        if (main >= 0 && cams[main].ScopeOverlayFov > 0f && cams[main].FieldOfView <= cams[main].ScopeOverlayFov + 0.01f) DrawScope(w, h);
        var tint = f.ScreenTint;
        // Drawn after the scope, so the tint colours that too.
        if (tint.A > 0.001f) _draw.Rect(0, 0, w, h, Convert.ToRay(tint));
    }

    void DrawScope(int w, int h)
    {
        float r = h * 0.46f;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var black = RColor.Black;
        // Two bars black out the sides of the circle, overlapping it by about a pixel to leave no
        // seam. At 1920 by 1080 the radius is 496.8, so the left bar is 464 wide and the right one
        // starts at 1455.
        _draw.Rect(0, 0, (int)(c.X - r) + 1, h, black);
        _draw.Rect((int)(c.X + r) - 1, 0, w - (int)(c.X + r) + 1, h, black);
        // Fills what the bars leave outside the circle. The outer radius is the distance to a
        // corner of the remaining strip, r across and h/2 up, plus 4 pixels because 96 straight
        // segments fall slightly short of a true circle.
        _draw.Ring(c, r, MathF.Sqrt(r * r + h * h * 0.25f) + 4f, 96, black);
        _draw.Ring(c, r - 3, r, 96, new RColor(20, 20, 20, 255));
        _draw.Rect((int)(c.X - r), (int)c.Y, (int)(2 * r), 1, black);
        _draw.Rect((int)c.X, (int)(c.Y - r), 1, (int)(2 * r), black);
        // Thick posts cover the outer 60% of the radius at the left, right and bottom, leaving the
        // thin cross alone near the centre and above it.
        _draw.Rect((int)(c.X - r), (int)c.Y - 2, (int)(r * 0.6f), 5, black);
        _draw.Rect((int)(c.X + r * 0.4f), (int)c.Y - 2, (int)(r * 0.6f), 5, black);
        _draw.Rect((int)c.X - 2, (int)(c.Y + r * 0.4f), 5, (int)(r * 0.6f), black);
    }

    // ---- screen UI ----

    public void DrawUi(FrameSnapshot f)
    {
        DrawnElements = 0;
        foreach (ref readonly var u in f.Ui)
        {
            switch (u.Kind)
            {
                case UiItemKind.Image: DrawImage(u); break;
                case UiItemKind.Text:
                    _fonts.DrawInRect(f.TextOf(u), u.Rect, u.FontSize, u.Alignment, u.Wrap, Convert.ToRay(u.Color));
                    DrawnElements++;
                    break;
                case UiItemKind.Slider: DrawSlider(u); break;
            }
        }
    }

    void DrawImage(in UiItem img)
    {
        var color = img.Color;
        if (color.A <= 0.001f) return;
        var rc = Convert.ToRay(color);
        var r = img.Rect;
        // Counted before the fill is looked at, so an image with an empty fill counts although
        // nothing is drawn.
        DrawnElements++;
        if (img.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    float fw = r.Width * f;
                    // Origin 0 grows from the left edge, other values from the right. For X 100,
                    // width 200 and fill 0.25 that is 100 to 150, or 250 to 300.
                    var part = img.FillOrigin == 0 ? new Engine.Rect(r.X, r.Y, fw, r.Height) : new Engine.Rect(r.XMax - fw, r.Y, fw, r.Height);
                    DrawPart(img.Sprite, r, part, rc);
                    return;
                }
                case FillMethod.Vertical:
                {
                    float fh = r.Height * f;
                    // Screen Y grows downwards, so origin 0, which fills from the bottom, has to
                    // start at YMax - fh.
                    var part = img.FillOrigin == 0 ? new Engine.Rect(r.X, r.YMax - fh, r.Width, fh) : new Engine.Rect(r.X, r.Y, r.Width, fh);
                    DrawPart(img.Sprite, r, part, rc);
                    return;
                }
                case FillMethod.Radial360:
                {
                    // a pie from the top, clockwise; a sprite's pixels are not cut, its colour is
                    float start = -90f + img.FillOrigin * 90f;
                    // The sign carries the direction. With origin 0 and fill 0.25, clockwise spans
                    // -90 to 0 and anticlockwise -180 to -90; the Min and Max below put the
                    // smaller angle first.
                    float sweep = 360f * f * (img.FillClockwise ? 1f : -1f);
                    float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                    _draw.CircleSector(r.Center, rad, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), 64, rc);
                    return;
                }
            }
        }
        // Also reached by a filled image whose method matches no case above, which is then drawn
        // whole.
        if (img.Sprite != null) DrawPart(img.Sprite, r, r, rc);
        else _draw.Rect(R(r), rc);
    }

    /// <summary>Draws the part of a full rectangle, cutting the sprite's pixels to match.</summary>
    void DrawPart(ETexture? sprite, Engine.Rect full, Engine.Rect part, RColor rc)
    {
        if (sprite == null) { _draw.Rect(R(part), rc); return; }
        var tex = Texture(sprite);
        // The part's offset and size become fractions of the full rectangle, so a sprite is
        // revealed rather than squeezed. A bottom quarter of a 64-pixel-high texture gives v0 0.75
        // and source rows 48 to 64.
        float u0 = (part.X - full.X) / full.Width, v0 = (part.Y - full.Y) / full.Height;
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, part.Width / full.Width * tex.Width, part.Height / full.Height * tex.Height);
        _draw.TexturePro(tex, src, R(part), 0f, rc);
    }

    void DrawSlider(in UiItem s)
    {
        var r = s.Rect;
        float track = MathF.Max(4f, r.Height * 0.35f);
        var tr = new Rectangle(r.X, r.Center.Y - track * 0.5f, r.Width, track);
        _draw.Rounded(tr, 0.5f, 6, Convert.ToRay(s.Color));
        // Used as a fraction of the width without clamping. The handle is centred on the fill's
        // end, so at 0 and 1 half of it overhangs the track.
        float f = s.Value;
        if (f > 0f) _draw.Rounded(new Rectangle(tr.X, tr.Y, tr.Width * f, tr.Height), 0.5f, 6, Convert.ToRay(s.FillColor));
        if (s.ShowHandle)
        {
            var hc = s.HandleColor * (s.State == SelectionState.Pressed ? new Engine.Color(0.75f, 0.75f, 0.75f) : s.State == SelectionState.Highlighted ? new Engine.Color(0.92f, 0.92f, 0.92f) : Engine.Color.White);
            _draw.Circle(new Vector2(r.X + r.Width * f, r.Center.Y), r.Height * 0.5f, Convert.ToRay(hc));
        }
        DrawnElements++;
    }

    // ---- immediate-mode GUI ----

    public void DrawGui(FrameSnapshot f)
    {
        foreach (ref readonly var c in f.Gui)
        {
            float size = c.FontSize > 0f ? c.FontSize : ImmediateGui.DefaultFontSize;
            var m = c.Matrix;
            // The angle is that of the matrix's transformed X axis. Only this and the moved
            // top-left corner come from the matrix; width, height and font size stay as given.
            float angle = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
            var pos = Vector2.Transform(c.Rect.Position, m);
            var rect = new Rectangle(pos.X, pos.Y, c.Rect.Width, c.Rect.Height);
            var tint = c.Color;
            DrawnElements++;
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    _draw.RectPro(rect, angle, Convert.ToRay(new Engine.Color(0.1f, 0.1f, 0.1f, 0.7f) * tint));
                    if (!string.IsNullOrEmpty(c.Text)) GuiText(c.Text, c.Rect, m, angle, size, TextAnchor.UpperCenter, tint);
                    break;
                case GuiCommandKind.Label:
                    if (!string.IsNullOrEmpty(c.Text)) GuiText(c.Text, c.Rect, m, angle, size, TextAnchor.UpperLeft, tint);
                    break;
                case GuiCommandKind.Button:
                {
                    float shade = c.Value >= 2f ? 0.45f : c.Value >= 1f ? 0.32f : 0.22f;
                    _draw.RectPro(rect, angle, Convert.ToRay(new Engine.Color(shade, shade, shade, 0.9f) * tint));
                    if (!string.IsNullOrEmpty(c.Text)) GuiText(c.Text, c.Rect, m, angle, size, TextAnchor.MiddleCenter, tint);
                    break;
                }
                case GuiCommandKind.Slider:
                {
                    var r = c.Rect;
                    var track = new Engine.Rect(r.X, r.Y + r.Height * 0.5f - 2, r.Width, 4);
                    var tp = Vector2.Transform(track.Position, m);
                    _draw.RectPro(new Rectangle(tp.X, tp.Y, track.Width, track.Height), angle, Convert.ToRay(new Engine.Color(0.15f, 0.15f, 0.15f, 0.9f) * tint));
                    float thumbW = MathF.Min(12f, r.Width * 0.2f);
                    // The thumb travels the width less its own, so it stays inside the rectangle:
                    // at width 200 it is 12 wide, and value 0.5 puts its left edge at 94.
                    var thumb = new Vector2(r.X + (r.Width - thumbW) * Mathf.Clamp01(c.Value), r.Y + r.Height * 0.5f - 7);
                    var tpp = Vector2.Transform(thumb, m);
                    _draw.RectPro(new Rectangle(tpp.X, tpp.Y, thumbW, 14), angle, Convert.ToRay(new Engine.Color(0.85f, 0.85f, 0.85f) * tint));
                    break;
                }
                case GuiCommandKind.Texture:
                {
                    // A texture command must carry a texture; it shares the cache with the canvas
                    // sprites.
                    var tex = Texture(c.Texture!);
                    _draw.TexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, angle, Convert.ToRay(tint));
                    break;
                }
            }
        }
    }

    void GuiText(string text, Engine.Rect r, Matrix3x2 m, float angle, float size, TextAnchor align, Engine.Color tint)
    {
        var col = Convert.ToRay(tint);
        // Unrotated, unmoved text takes the ordinary layout with wrapping, inset by 2 pixels.
        // Other text is aligned by hand below as a single line.
        if (MathF.Abs(angle) < 0.01f && m.Translation == Vector2.Zero) { _fonts.DrawInRect(text, new Engine.Rect(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4), size, align, true, col); return; }
        float w = _fonts.Measure(text, size);
        // Reads the anchor as a three by three grid counted row by row: 5 gives column 2, row 1,
        // which is right and middle.
        int colIdx = (int)align % 3, row = (int)align / 3;
        float x = colIdx == 0 ? r.X + 2 : colIdx == 1 ? r.X + (r.Width - w) * 0.5f : r.XMax - w - 2;
        float y = row == 0 ? r.Y + 2 : row == 1 ? r.Y + (r.Height - size) * 0.5f : r.YMax - size - 2;
        // Alignment is worked out in the untransformed rectangle, and only the resulting corner
        // goes through the matrix.
        _fonts.DrawRotated(text, Vector2.Transform(new Vector2(x, y), m), size, angle, col);
    }

    public void Dispose()
    {
        // Only the uploaded textures belong to this class; the fonts and draw list are left to
        // their owner. Unloading needs raylib's window still open.
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
