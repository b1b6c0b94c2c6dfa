/*
 * Builds the player's heads-up display as a tree of UI objects under one canvas and returns
 * handles to the parts that other code fills or wires. Build does the work in a single pass, using
 * small helpers that create a rect and add an image, a text or a button to it. Creation order
 * matters, because later elements draw over earlier ones. Nothing here updates the display: labels
 * start without text, and the controls do nothing until their handlers are attached.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Player;

/// <summary>The player's heads-up display: health, ammunition and grenade labels, crosshair, pain overlay and touch buttons.</summary>
public sealed class PlayerHud
{
    public required GameObject Root { get; init; }
    public required UiText Health { get; init; }
    public required UiText Ammo { get; init; }
    public required UiText Grenades { get; init; }
    public required GameObject Aim { get; init; }
    public required GameObject PainOverlay { get; init; }
    public required GameObject Controls { get; init; }
    /// <summary>
    /// Roots of the touch controls, handed out so that input can be wired to them after the build.
    /// </summary>
    public required GameObject Fire, Zoom, SitBtn, StandBtn, BuyAmmo, BuyGrenades;

    static readonly Color Ink = new(1f, 1f, 1f, 0.95f);
    static readonly Color Panel = new(0.05f, 0.07f, 0.08f, 0.45f);
    static readonly Color ButtonFace = new(0.12f, 0.15f, 0.17f, 0.6f);

    public static PlayerHud Build(World w)
    {
        var root = w.CreateObject("HUD");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();

        // pain overlay first, so labels and buttons draw over it
        var overlay = Element(w, root, "PainFade");
        overlay.GetComponent<RectTransform>()!.Stretch();
        var tint = overlay.AddComponent<Image>();
        tint.Color = new Color(0.7f, 0.02f, 0.02f, 0.5f);
        // The overlay covers the whole screen, so as a raycast target it would catch touches meant
        // for the controls.
        tint.RaycastTarget = false;
        // The fade sits on the same object as the Image, and the player controller looks up both
        // there.
        overlay.AddComponent<PainFade>();

        var healthBox = Box(w, root, "Health panel", new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 90));
        Caption(w, healthBox, "HEALTH", new Vector2(16, 10));
        // Anchor (0, 1) with position (130, -8) becomes anchor (0, 0) and offset (130, 8) inside
        // Label: 130 right and 8 down from the panel's top-left corner.
        var health = Label(w, healthBox, "healthtext", new Vector2(0, 1), new Vector2(130, -8), new Vector2(120, 74), 60, TextAnchor.MiddleRight);

        var ammoBox = Box(w, root, "Ammo panel", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(360, 90));
        Caption(w, ammoBox, "AMMO", new Vector2(16, 10));
        var ammo = Label(w, ammoBox, "ammotext", new Vector2(0, 1), new Vector2(110, -8), new Vector2(235, 74), 54, TextAnchor.MiddleRight);
        // Shares the ammo panel's bottom-right anchor; 140 is that panel's offset of 40 plus its
        // height of 90, with a gap of 10.
        var grenadeBox = Box(w, root, "Grenade panel", new Vector2(1, 0), new Vector2(-40, 140), new Vector2(200, 70));
        Caption(w, grenadeBox, "GRENADES", new Vector2(14, 8));
        var grenades = Label(w, grenadeBox, "grenadetext", new Vector2(0, 1), new Vector2(120, -6), new Vector2(66, 58), 44, TextAnchor.MiddleRight);

        var aim = Element(w, root, "AIM");
        aim.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        // Four bars set 20 units from the centre, two upright and two flat, leave the middle of
        // the crosshair open.
        foreach (var (pos, size) in new[] { (new Vector2(0, -20), new Vector2(4, 18)), (new Vector2(0, 20), new Vector2(4, 18)),
                                            (new Vector2(-20, 0), new Vector2(18, 4)), (new Vector2(20, 0), new Vector2(18, 4)) })
        {
            var tick = Element(w, aim, "tick");
            tick.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 0.5f), pos, size);
            var img = tick.AddComponent<Image>();
            img.Color = Ink;
            img.RaycastTarget = false;
        }

        var controls = Element(w, root, "TouchControls");
        controls.GetComponent<RectTransform>()!.Stretch();
        // Fire has to react to press and release separately, so it gets no click Button.
        var fire = Round(w, controls, "Fire", new Vector2(1, 0.5f), new Vector2(-60, 60), 190, "FIRE", clickable: false);
        var zoom = Round(w, controls, "Zoom", new Vector2(1, 0.5f), new Vector2(-290, 160), 120, "ZOOM");
        var sit = Round(w, controls, "SitBtn", new Vector2(1, 0.5f), new Vector2(-290, 10), 120, "CROUCH");
        // Crouch and stand occupy the same spot, so just one of them may be active at a time. The
        // player starts upright, hence stand is hidden here and the relay swaps the pair later.
        var stand = Round(w, controls, "StandBtn", new Vector2(1, 0.5f), new Vector2(-290, 10), 120, "STAND");
        stand.SetActive(false);
        var buyAmmo = Round(w, controls, "BuyAmmo", new Vector2(1, 0.5f), new Vector2(-60, -140), 110, "+AMMO");
        var buyGrenades = Round(w, controls, "BuyGrenades", new Vector2(1, 0.5f), new Vector2(-200, -140), 110, "+GREN");

        return new PlayerHud
        {
            Root = root, Health = health, Ammo = ammo, Grenades = grenades, Aim = aim, PainOverlay = overlay,
            Controls = controls, Fire = fire, Zoom = zoom, SitBtn = sit, StandBtn = stand, BuyAmmo = buyAmmo, BuyGrenades = buyGrenades,
        };
    }

    /// <summary>
    /// The RectTransform added here is what lets callers fetch it with the null-forgiving operator.
    /// </summary>
    static GameObject Element(World w, GameObject parent, string name)
    {
        var go = w.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>Anchored at a corner (top-left origin, y grows downwards from a top anchor).</summary>
    static GameObject Box(World w, GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = Element(w, parent, name);
        // Callers give y measured upwards from the bottom, while the layout measures it downwards.
        // Both anchor and offset are therefore flipped: anchor (1, 0) with position (-40, 40)
        // becomes (1, 1) with (-40, -40), which is 40 in from the bottom-right corner.
        go.GetComponent<RectTransform>()!.At(new Vector2(anchor.X, 1f - anchor.Y), new Vector2(pos.X, -pos.Y), size);
        var img = go.AddComponent<Image>();
        img.Color = Panel;
        img.RaycastTarget = false;
        return go;
    }

    static void Caption(World w, GameObject box, string text, Vector2 pos)
    {
        var go = Element(w, box, "caption");
        // Unlike Box and Label, this takes its position unflipped, so a positive y already means
        // down from the panel's top-left corner.
        go.GetComponent<RectTransform>()!.At(Vector2.Zero, pos, new Vector2(140, 24));
        var t = go.AddComponent<UiText>();
        t.Text = text; t.FontSize = 20; t.Color = new Color(0.8f, 0.85f, 0.8f, 0.9f); t.Wrap = false;
    }

    static UiText Label(World w, GameObject box, string name, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align)
    {
        var go = Element(w, box, name);
        go.GetComponent<RectTransform>()!.At(new Vector2(anchor.X, 1f - anchor.Y), new Vector2(pos.X, -pos.Y), size);
        var t = go.AddComponent<UiText>();
        t.FontSize = fontSize; t.Alignment = align; t.Color = Ink; t.Wrap = false;
        return t;
    }

    /// <summary>A square button face with a label; <paramref name="clickable"/> false leaves it for a hold-type control.</summary>
    static GameObject Round(World w, GameObject parent, string name, Vector2 anchor, Vector2 pos, float size, string text, bool clickable = true)
    {
        var go = Element(w, parent, name);
        go.GetComponent<RectTransform>()!.At(new Vector2(anchor.X, 1f - anchor.Y), new Vector2(pos.X, -pos.Y), new Vector2(size, size));
        // RaycastTarget is not switched off here as it is on the panels, because this face has to
        // receive touches.
        go.AddComponent<Image>().Color = ButtonFace;
        if (clickable) go.AddComponent<Button>();
        var label = Element(w, go, "label");
        label.GetComponent<RectTransform>()!.Stretch();
        var t = label.AddComponent<UiText>();
        // The text scales with the button: a size of 190 gives a font size of 38, and 120 gives
        // 24.
        t.Text = text; t.FontSize = size * 0.2f; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; t.Wrap = false;
        return go;
    }
}
