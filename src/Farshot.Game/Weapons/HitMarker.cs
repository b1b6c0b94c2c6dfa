using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Game.Weapons;

public enum HitKind { Body, Head, Kill }

/// <summary>
/// The hit marker: a white cross on the crosshair for a hit on a person, orange for a head shot, a larger red one for
/// a kill. It fades on real time, so it also shows in slow motion and behind a scope.
/// </summary>
public class HitMarker : Behaviour
{
    public float showSeconds = 0.35f;
    public HitKind lastKind;
    /// <summary>Real time of the last hit; negative before the first.</summary>
    public float lastHitTime = -10f;
    public int hits;

    static readonly Color BodyInk = new(1f, 1f, 1f, 0.95f), HeadInk = new(1f, 0.62f, 0.1f, 1f), KillInk = new(0.95f, 0.12f, 0.08f, 1f);
    Texture2D? _white;

    public void Hit(HitKind kind)
    {
        // a kill outranks a head shot landed the same frame, which outranks a body hit
        if (Showing && Time.UnscaledTime == lastHitTime && kind < lastKind) return;
        lastKind = kind;
        lastHitTime = Time.UnscaledTime;
        hits++;
    }

    public bool Showing => Time.UnscaledTime - lastHitTime < showSeconds;

    // taken with the HUD, not at the first hit, which lands mid-fight
    protected override void Awake() => _white = HudArt.Solid;

    protected override void OnGUI()
    {
        if (!Showing) return;
        _white ??= HudArt.Solid;
        float fade = 1f - (Time.UnscaledTime - lastHitTime) / showSeconds;
        var ink = lastKind switch { HitKind.Kill => KillInk, HitKind.Head => HeadInk, _ => BodyInk };
        float scale = GUI.ScreenHeight / 1080f;
        float gap = (lastKind == HitKind.Kill ? 14f : 10f) * scale, len = (lastKind == HitKind.Kill ? 20f : 13f) * scale;
        float thick = MathF.Max(2f, (lastKind == HitKind.Kill ? 4f : 3f) * scale);
        var c = new Vector2(GUI.ScreenWidth * 0.5f, GUI.ScreenHeight * 0.5f);
        GUI.Color = ink.WithAlpha(ink.A * fade);
        GUI.Depth = -10;
        for (int i = 0; i < 4; i++)
        {
            GUI.Matrix = Matrix3x2.Identity;
            GUI.RotateAroundPivot(45f + 90f * i, c);
            GUI.DrawTexture(new Rect(c.X + gap, c.Y - thick * 0.5f, len, thick), _white);
        }
        GUI.Matrix = Matrix3x2.Identity;
    }
}
