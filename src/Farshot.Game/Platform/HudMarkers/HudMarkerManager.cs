using System.Globalization;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Game.Platform.HudMarkers;

/// <summary>The scene's marker manager: draws every marker of the scene in the GUI pass and hides markers on request.</summary>
public class HudMarkerManager : Behaviour
{
    /// <summary>Pixels between a held marker and the screen's edge, at 1080 lines.</summary>
    public float edgeMargin = 56f;
    public float iconSize = 34f;
    public float fontSize = 20f;

    readonly List<HudMarker> _markers = new();
    readonly HashSet<HudMarker> _hidden = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(HudMarker, int), string> _metres = new();

    /// <summary>
    /// Hides the marker of <paramref name="marker"/>, through the marker manager of the scene. Without a manager
    /// it only writes a warning.
    /// </summary>
    public static void HideMarker(World world, HudMarker? marker)
    {
        if (marker == null) return;
        var manager = world.FindObjectOfType<HudMarkerManager>();
        if (manager == null)
        {
            world.Log.Warning($"HUD markers: no marker manager in the scene, so the marker of {marker.Name} stays");
            return;
        }
        manager.Hide(marker);
    }

    public void Hide(HudMarker marker) => _hidden.Add(marker);
    public bool IsHidden(HudMarker marker) => _hidden.Contains(marker);

    protected override void OnGUI()
    {
        var cam = World.MainCamera;
        if (cam == null) return;
        _markers.Clear();
        World.ForEachComponent(_markers);
        var gui = GUI;
        int w = Screen.Width, h = Screen.Height;
        float ui = h / 1080f;
        float margin = edgeMargin * ui, icon = iconSize * ui;
        gui.FontSize = fontSize * ui;
        foreach (var m in _markers)
        {
            if (_hidden.Contains(m)) continue;
            var place = MarkerPlacement.For(cam, m.Target, w, h, margin);
            if (!place.OnScreen && !m.clampToEdge) continue;
            var p = place.Position;
            gui.Matrix = Matrix3x2.Identity;
            gui.Color = m.color;
            gui.DrawTexture(new Rect(p.X - icon / 2f, p.Y - icon / 2f, icon, icon), HudArt.MarkerIcon);
            if (!place.OnScreen)
            {
                // the arrow sits just outside the icon, on the side the object lies
                gui.RotateAroundPivot(place.ArrowDegrees, p);
                gui.DrawTexture(new Rect(p.X + icon * 0.55f, p.Y - icon * 0.3f, icon * 0.6f, icon * 0.6f), HudArt.MarkerArrow);
                gui.Matrix = Matrix3x2.Identity;
            }
            gui.Color = Color.White;
            string text = Caption(m, place.Distance);
            if (text.Length > 0)
            {
                // no font metrics here: a caption is about 0.56 of its size per character
                float tw = (text.Length * 0.56f + 1f) * fontSize * ui, th = fontSize * ui * 1.4f;
                float ty = p.Y + icon * 0.6f;
                // near the bottom edge the caption goes above the icon
                if (ty + th > h) ty = p.Y - icon * 0.6f - th;
                gui.Label(new Rect(Math.Clamp(p.X - tw / 2f, 0f, MathF.Max(0f, w - tw)), ty, tw, th), text);
            }
        }
    }

    // captions are cached per whole metre, so a steady scene makes no new strings
    string Caption(HudMarker m, float distance)
    {
        if (!m.showDistance) return m.label;
        int metres = (int)MathF.Round(distance);
        var key = (m, metres);
        if (_metres.TryGetValue(key, out var s)) return s;
        if (_metres.Count > 4096) _metres.Clear();
        s = m.label.Length > 0 ? string.Create(CultureInfo.InvariantCulture, $"{m.label}  {metres} m") : string.Create(CultureInfo.InvariantCulture, $"{metres} m");
        _metres[key] = s;
        return s;
    }
}
