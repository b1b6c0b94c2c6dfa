/*
 * Makes the front end's widgets in code instead of loading them from a scene. Each maker starts
 * from Element, sizes the result with Place or Stretch, then adds the image, text or button
 * component; Popup is put together from Panel and Box. The class keeps no state beyond its
 * constants, so the world and the parent come in with each call, and the caller holds on to
 * whatever is returned. SettingsPanel.Build uses these makers, and other classes here read the
 * colours and LabelOf.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// The front end's look and its widget makers. Positions are reference units (1920 × 1080) from an anchor given as
/// fractions of the parent with (0, 0) at its top left; +y runs down.
/// </summary>
public static class MenuUi
{
    public static readonly Color Ink = new(0.94f, 0.95f, 0.92f);
    public static readonly Color Dim = new(0.72f, 0.76f, 0.72f);
    /// <summary>
    /// MenuNavigator multiplies these channels by ten to draw its focus frame, so a new value
    /// recolours the frame as well as titles and bars.
    /// </summary>
    public static readonly Color Accent = new(0.96f, 0.66f, 0.18f);
    public static readonly Color Warn = new(0.95f, 0.35f, 0.3f);
    public static readonly Color Good = new(0.45f, 0.85f, 0.45f);
    public static readonly Color Shade = new(0.03f, 0.05f, 0.06f, 0.78f);
    public static readonly Color Card = new(0.09f, 0.12f, 0.13f, 0.9f);
    public static readonly Color Face = new(0.2f, 0.27f, 0.26f, 1f);
    public static readonly Color AccentFace = new(0.78f, 0.48f, 0.1f, 1f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    /// <summary>
    /// Positions from this anchor need a negative x to stay inside the parent, as with the -110 of
    /// the settings screen's Back button.
    /// </summary>
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>
    /// The object has no useful position or size until Place or Stretch is called. Both work on the
    /// RectTransform added here, which is why Place can fetch it without a null check.
    /// </summary>
    public static GameObject Element(World w, GameObject parent, string name)
    {
        var go = w.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static GameObject Place(this GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        go.GetComponent<RectTransform>()!.At(anchor, position, size);
        return go;
    }

    /// <summary>A screen-filling panel with a tint; it takes clicks, so nothing behind it is pressed.</summary>
    public static GameObject Panel(World w, GameObject parent, string name, Color tint)
    {
        var go = Element(w, parent, name);
        go.GetComponent<RectTransform>()!.Stretch();
        go.AddComponent<Image>().Color = tint;
        return go;
    }

    /// <summary>
    /// Pass false for blocksClicks on decoration. A box that takes the pointer over a button also
    /// hides that button from MenuNavigator, which drops candidates it cannot hit at their centre.
    /// </summary>
    public static GameObject Box(World w, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color tint, bool blocksClicks = true)
    {
        var go = Element(w, parent, name).Place(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = tint;
        img.RaycastTarget = blocksClicks;
        return go;
    }

    public static UiText Text(World w, GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, bool wrap = false)
    {
        var go = Element(w, parent, name).Place(anchor, position, box);
        var t = go.AddComponent<UiText>();
        // The colour falls back to Ink here because a static readonly value cannot be a
        // parameter's default.
        t.Text = text; t.FontSize = size; t.Alignment = align; t.Color = color ?? Ink; t.Wrap = wrap;
        return t;
    }

    /// <summary>A button whose first child is its label (the shop reads prices from it).</summary>
    public static Button Button(World w, GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 34f, Color? face = null)
    {
        var go = Element(w, parent, name).Place(anchor, position, size);
        go.AddComponent<Image>().Color = face ?? Face;
        var b = go.AddComponent<Button>();
        b.HighlightedColor = new Color(1.25f, 1.25f, 1.25f);
        b.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        // The label has to stay child 0, because LabelOf finds it by position; add icons or other
        // children after it.
        var t = Element(w, go, "Text");
        t.GetComponent<RectTransform>()!.Stretch(8f);
        var text = t.AddComponent<UiText>();
        text.Text = label; text.FontSize = fontSize; text.Alignment = TextAnchor.MiddleCenter; text.Color = Ink; text.Wrap = false;
        return b;
    }

    /// <summary>
    /// Meant for buttons made by Button above. If the first child has no UiText, this returns null
    /// despite the non-null type.
    /// </summary>
    public static UiText LabelOf(Button b) => b.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;

    /// <summary>A horizontal bar that fills from the left.</summary>
    public static Image Bar(World w, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Box(w, parent, name, anchor, position, size, new Color(0.1f, 0.1f, 0.1f, 0.9f), blocksClicks: false);
        var fill = Element(w, back, "Fill");
        fill.GetComponent<RectTransform>()!.Stretch(4f);
        var img = fill.AddComponent<Image>();
        img.Color = Accent; img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal; img.RaycastTarget = false;
        img.FillAmount = 0f;
        // The fill is returned rather than the frame, since callers drive FillAmount: one second
        // into a four-second ProgressBar.Run sets 0.25. To move or hide the whole bar, use the
        // fill's parent.
        return img;
    }

    /// <summary>A pop-up: a shade over everything behind it and a card in the middle.</summary>
    public static (GameObject Root, GameObject Card) Popup(World w, GameObject parent, string name, Vector2 size)
    {
        var root = Panel(w, parent, name, new Color(0f, 0f, 0f, 0.6f));
        var card = Box(w, root, "Card", Centre, Vector2.Zero, size, new Color(0.1f, 0.13f, 0.14f, 0.98f));
        Box(w, card, "Edge", Top, Vector2.Zero, new Vector2(size.X, 8f), Accent, blocksClicks: false);
        // Show and hide Root, which carries the shade and the card together, and put content in
        // Card. No MenuScreen is added, so a pop-up that needs keyboard focus must get one from
        // its caller.
        return (root, card);
    }
}
