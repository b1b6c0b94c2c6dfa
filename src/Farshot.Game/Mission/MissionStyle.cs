using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>
/// The look of the mission's screens, shared with the player's heads-up display: dark glass boxes, white text,
/// small grey captions, one amber accent. Positions are in the 1920×1080 reference, y down.
/// </summary>
public static class MissionStyle
{
    public static readonly Color Ink = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Caption = new(0.8f, 0.85f, 0.8f, 0.9f);
    public static readonly Color Glass = new(0.05f, 0.07f, 0.08f, 0.45f);
    public static readonly Color PanelGlass = new(0.05f, 0.07f, 0.08f, 0.9f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Accent = new(1f, 0.74f, 0.2f, 1f);
    public static readonly Color Danger = new(0.9f, 0.25f, 0.2f, 1f);
    public static readonly Color Success = new(0.4f, 0.82f, 0.45f, 1f);
    public static readonly Color ButtonFace = new(0.2f, 0.25f, 0.28f, 0.95f);
    public static readonly Color DefaultFace = new(0.78f, 0.55f, 0.14f, 0.97f);
    public static readonly Color HealthFill = new(0.42f, 0.8f, 0.4f, 0.95f);

    public static GameObject Element(World w, GameObject parent, string name)
    {
        var go = w.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>An element placed by an anchor point of its parent (fractions, top left 0, 0) with the same pivot.</summary>
    public static GameObject At(World w, GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = Element(w, parent, name);
        go.GetComponent<RectTransform>()!.At(anchor, pos, size);
        return go;
    }

    public static Image Fill(GameObject go, Color color, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UiText Text(World w, GameObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize, TextAnchor align, Color? color = null, bool wrap = false)
    {
        var go = At(w, parent, name, anchor, pos, size);
        var t = go.AddComponent<UiText>();
        t.Text = text; t.FontSize = fontSize; t.Alignment = align; t.Color = color ?? Ink; t.Wrap = wrap;
        return t;
    }

    /// <summary>A glass box like the player's health and ammunition boxes, with a caption in its top left.</summary>
    public static GameObject Box(World w, GameObject parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = At(w, parent, name, anchor, pos, size);
        Fill(go, Glass);
        if (caption.Length > 0) Text(w, go, "caption", caption, Vector2.Zero, new Vector2(16, 10), new Vector2(size.X - 32, 24), 20, TextAnchor.UpperLeft, Caption);
        return go;
    }

    /// <summary>
    /// A panel button with its label and a keyboard focus frame (hidden until the panel's keys select it). The
    /// object carries the button's name, so it reads like the handler's argument.
    /// </summary>
    public static Button Button(World w, GameObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, bool primary)
    {
        var go = At(w, parent, name, anchor, pos, size);
        Fill(go, primary ? DefaultFace : ButtonFace, raycast: true);
        var b = go.AddComponent<Button>();
        // tints multiply the face: resting a little dark, hovered full, pressed darker
        b.NormalColor = new Color(0.82f, 0.82f, 0.82f);
        b.HighlightedColor = Color.White;
        b.PressedColor = new Color(0.6f, 0.6f, 0.6f);
        b.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.45f);
        var text = Element(w, go, "label");
        text.GetComponent<RectTransform>()!.Stretch();
        var t = text.AddComponent<UiText>();
        t.Text = label; t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; t.Wrap = false;
        var focus = Element(w, go, FocusFrameName);
        focus.GetComponent<RectTransform>()!.Stretch(-6);
        const float edge = 4f;
        foreach (var (a, p, s) in new[]
        {
            (new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X + 12, edge)),
            (new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X + 12, edge)),
            (new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(edge, size.Y + 12)),
            (new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(edge, size.Y + 12)),
        })
            Fill(At(w, focus, "edge", a, p, s), Ink);
        focus.SetActive(false);
        return b;
    }

    public const string FocusFrameName = "focus";

    /// <summary>A full-screen layer: a dimmed backdrop that takes the pointer, so play behind it cannot be clicked.</summary>
    public static GameObject Layer(World w, GameObject parent, string name, Color backdrop)
    {
        var go = Element(w, parent, name);
        go.GetComponent<RectTransform>()!.Stretch();
        Fill(go, backdrop, raycast: true);
        return go;
    }

    /// <summary>The centred card of a modal panel: glass, an accent strip along the top and a title.</summary>
    public static GameObject Card(World w, GameObject layer, string title, Color accent, Vector2 size, out UiText titleText)
    {
        var card = At(w, layer, "card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Fill(card, PanelGlass);
        Fill(At(w, card, "accent", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, 8)), accent);
        titleText = Text(w, card, "title", title, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(size.X - 80, 80), 64, TextAnchor.MiddleCenter);
        return card;
    }

    /// <summary>One "CAPTION ..... value" row of a result panel; returns the value text.</summary>
    public static UiText StatRow(World w, GameObject card, string name, string caption, float y, float width)
    {
        var row = At(w, card, name, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(width, 64));
        Fill(row, Glass);
        Text(w, row, "caption", caption, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(width * 0.6f, 40), 28, TextAnchor.MiddleLeft, Caption);
        return Text(w, row, "value", "0", new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(width * 0.4f, 56), 44, TextAnchor.MiddleRight);
    }
}
