using System.Globalization;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.Sniper;

namespace Farshot.Game.Weapons;

/// <summary>
/// Figures in the scope of a scoped gun: the distance to what the crosshair covers, the crosswind, and how far the
/// wind carries a bullet at that distance, so a long shot can be led by eye.
/// </summary>
public class ScopeReadout : Behaviour
{
    public Camera? view;
    public float muzzleVelocity = 790f;
    public int mask = Layers.DefaultRaycastLayers;
    public float maxDistance = 1000f;
    /// <summary>Last figures, for the GUI and for a look in tests; distance is negative when nothing is covered.</summary>
    public float distance = -1f, crosswind, drift;
    SniperManager? _manager;
    float _nextLook;
    string _rangeText = "", _windText = "";

    static string Shown(ref string last, ReadOnlySpan<char> text) => text.SequenceEqual(last) ? last : last = new string(text);

    static void Put(Span<char> buf, ref int n, string text)
    {
        if (text.AsSpan().TryCopyTo(buf[n..])) n += text.Length;
    }

    // the number's own TryFormat: an interpolated write boxes a float given a format
    static void Put(Span<char> buf, ref int n, float value, string format, IFormatProvider ci)
    {
        if (value.TryFormat(buf[n..], out int w, format, ci)) n += w;
    }

    public bool Scoped => view != null && view.Enabled && view.ScopeOverlayFov > 0f && view.FieldOfView <= view.ScopeOverlayFov + 0.01f;

    protected override void Update()
    {
        // a level may place its kit later than the player: look again now and then until one is found
        if ((_manager == null || _manager.IsDestroyed) && Time.UnscaledTime >= _nextLook)
        {
            _manager = FindObjectOfType<SniperManager>();
            _nextLook = Time.UnscaledTime + 1f;
        }
        if (view == null) return;
        var t = view.Transform;
        distance = Physics.Raycast(t.Position, t.Forward, out var hit, maxDistance, mask) ? hit.Distance : -1f;
        var wind = _manager?.WindSpeed ?? Vector3.Zero;
        crosswind = Vector3.Dot(wind, t.Right);
        float flight = distance > 0f ? distance / muzzleVelocity : 0f;
        drift = 0.5f * crosswind * flight * flight;
    }

    protected override void OnGUI()
    {
        // a stopped game (briefing, pause, result panel) keeps its view but its panel is read, not the scope
        if (!Scoped || Time.TimeScale <= 0f) return;
        float h = GUI.ScreenHeight, w = GUI.ScreenWidth;
        GUI.FontSize = MathF.Max(16f, h * 0.026f);
        GUI.Color = new Color(0.75f, 1f, 0.7f, 0.95f);
        var ci = CultureInfo.InvariantCulture;
        // written into the stack, and made into a string only when what it reads changes
        Span<char> buf = stackalloc char[96];
        int n = 0;
        if (distance > 0f) { Put(buf, ref n, distance, "0", ci); Put(buf, ref n, " m"); }
        else Put(buf, ref n, "-- m");
        string range = Shown(ref _rangeText, buf[..n]);
        n = 0;
        if (MathF.Abs(crosswind) < 0.05f) Put(buf, ref n, "wind calm");
        else
        {
            Put(buf, ref n, "wind ");
            Put(buf, ref n, MathF.Abs(crosswind), "0.0", ci);
            Put(buf, ref n, crosswind > 0f ? " from the left" : " from the right");
        }
        if (distance > 0f && MathF.Abs(drift) >= 0.005f)
        {
            Put(buf, ref n, "   hold ");
            Put(buf, ref n, MathF.Abs(drift), "0.00", ci);
            Put(buf, ref n, drift > 0f ? " m left" : " m right");
        }
        string windText = Shown(ref _windText, buf[..n]);
        GUI.Label(new Rect(w * 0.5f + h * 0.06f, h * 0.5f + h * 0.05f, h * 0.4f, h * 0.04f), range);
        GUI.Label(new Rect(w * 0.5f + h * 0.06f, h * 0.5f + h * 0.09f, h * 0.5f, h * 0.04f), windText);
    }
}
