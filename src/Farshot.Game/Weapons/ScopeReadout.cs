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
        if (!Scoped) return;
        float h = GUI.ScreenHeight, w = GUI.ScreenWidth;
        GUI.FontSize = MathF.Max(16f, h * 0.026f);
        GUI.Color = new Color(0.75f, 1f, 0.7f, 0.95f);
        var ci = CultureInfo.InvariantCulture;
        string range = distance > 0f ? string.Create(ci, $"{distance:0} m") : "-- m";
        string windText = MathF.Abs(crosswind) < 0.05f ? "wind calm"
            : string.Create(ci, $"wind {MathF.Abs(crosswind):0.0} from the {(crosswind > 0f ? "left" : "right")}");
        if (distance > 0f && MathF.Abs(drift) >= 0.005f)
            windText += string.Create(ci, $"   hold {MathF.Abs(drift):0.00} m {(drift > 0f ? "left" : "right")}");
        GUI.Label(new Rect(w * 0.5f + h * 0.06f, h * 0.5f + h * 0.05f, h * 0.4f, h * 0.04f), range);
        GUI.Label(new Rect(w * 0.5f + h * 0.06f, h * 0.5f + h * 0.09f, h * 0.5f, h * 0.04f), windText);
    }
}
