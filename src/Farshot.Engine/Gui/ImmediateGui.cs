using System.Numerics;

namespace Farshot.Engine;

public enum GuiCommandKind { Box, Label, Button, Slider, Texture }

/// <summary>One thing the GUI pass asked to draw; the window draws the list after the screen UI.</summary>
public struct GuiCommand
{
    public GuiCommandKind Kind;
    public Rect Rect;
    public string? Text;
    public Texture2D? Texture;
    public Color Color;
    public int Depth;
    /// <summary>Rotation and translation applied to the rectangle (about pivots set by RotateAroundPivot).</summary>
    public Matrix3x2 Matrix;
    /// <summary>Sliders: the thumb's position, 0 to 1. Buttons: 1 hovered, 2 pressed.</summary>
    public float Value;
    public int Order;
    /// <summary>Text size in pixels when the command was recorded.</summary>
    public float FontSize;
}

/// <summary>
/// The immediate-mode GUI of OnGUI: each call records a draw command and answers from the pointer.
/// Colour, depth and matrix reset for every behaviour; lower depth draws on top.
/// </summary>
public sealed class ImmediateGui
{
    readonly World _world;
    GuiCommand[] _commands = new GuiCommand[64];
    int _count;
    int _controlId, _hot = -1, _hotFrame;
    bool _inPass;

    internal ImmediateGui(World world) => _world = world;

    public Color Color { get; set; } = Color.White;
    /// <summary>Lower values draw on top of higher ones.</summary>
    public int Depth { get; set; }
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    public bool Enabled { get; set; } = true;
    public const float DefaultFontSize = 14f;
    /// <summary>Text size for the commands that follow; back to the default for every behaviour.</summary>
    public float FontSize { get; set; } = DefaultFontSize;
    public int ScreenWidth => _world.Screen.Width;
    public int ScreenHeight => _world.Screen.Height;
    public ReadOnlySpan<GuiCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>Called by the world before the GUI pass.</summary>
    internal void BeginPass()
    {
        _count = 0;
        _controlId = 0;
        _inPass = true;
        // a press whose control vanished (hidden GUI) is dropped once the button is up
        if (_hot >= 0 && !_world.Input.GetMouseButton(0) && !_world.Input.GetMouseButtonUp(0)) _hot = -1;
        BeginBehaviour();
    }

    internal void EndPass()
    {
        _inPass = false;
        if (_world.Input.GetMouseButtonUp(0)) _hot = -1;
        // stable sort: higher depth first, so lower depth draws later, on top
        for (int i = 1; i < _count; i++)
        {
            var c = _commands[i]; int j = i - 1;
            while (j >= 0 && _commands[j].Depth < c.Depth) { _commands[j + 1] = _commands[j]; j--; }
            _commands[j + 1] = c;
        }
    }

    internal void BeginBehaviour()
    {
        Color = Color.White;
        Depth = 0;
        Matrix = Matrix3x2.Identity;
        Enabled = true;
        FontSize = DefaultFontSize;
    }

    public void RotateAroundPivot(float angleDegrees, Vector2 pivot) =>
        Matrix = Matrix * Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateRotation(angleDegrees * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(pivot);

    void Add(GuiCommandKind kind, Rect r, string? text, Texture2D? tex, float value)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count] = new GuiCommand { Kind = kind, Rect = r, Text = text, Texture = tex, Color = Color, Depth = Depth, Matrix = Matrix, Value = value, Order = _count, FontSize = FontSize };
        _count++;
    }

    /// <summary>The pointer in the coordinates of the current matrix.</summary>
    Vector2 Pointer()
    {
        var p = _world.Input.MousePosition;
        if (Matrix.IsIdentity) return p;
        return Matrix3x2.Invert(Matrix, out var inv) ? Vector2.Transform(p, inv) : p;
    }

    bool PointerFree => _world.Cursor.LockState != CursorLockMode.Locked;

    public void Box(Rect r, string? text = null) => Add(GuiCommandKind.Box, r, text, null, 0f);
    public void Label(Rect r, string? text) => Add(GuiCommandKind.Label, r, text, null, 0f);
    public void DrawTexture(Rect r, Texture2D? texture) { if (texture != null) Add(GuiCommandKind.Texture, r, null, texture, 0f); }

    /// <summary>True on the frame the pointer is released over the button it was pressed on.</summary>
    public bool Button(Rect r, string? text)
    {
        int id = _controlId++;
        bool clicked = false;
        float look = 0f;
        if (Enabled && PointerFree)
        {
            var input = _world.Input;
            bool over = r.Contains(Pointer());
            if (over && input.GetMouseButtonDown(0)) { _hot = id; _hotFrame = _world.Time.FrameCount; }
            if (_hot == id && input.GetMouseButtonUp(0)) { clicked = over; _hot = -1; }
            look = _hot == id ? 2f : over ? 1f : 0f;
        }
        Add(GuiCommandKind.Button, r, text, null, look);
        return clicked;
    }

    /// <summary>A horizontal slider; returns the value after any drag this frame.</summary>
    public float HorizontalSlider(Rect r, float value, float leftValue, float rightValue)
    {
        int id = _controlId++;
        if (Enabled && PointerFree)
        {
            var input = _world.Input;
            var p = Pointer();
            if (r.Contains(p) && input.GetMouseButtonDown(0)) { _hot = id; _hotFrame = _world.Time.FrameCount; }
            if (_hot == id && (input.GetMouseButton(0) || input.GetMouseButtonDown(0)) && r.Width > 0)
            {
                float t = Mathf.Clamp01((p.X - r.X) / r.Width);
                value = Mathf.LerpUnclamped(leftValue, rightValue, t);
            }
        }
        float lo = MathF.Min(leftValue, rightValue), hi = MathF.Max(leftValue, rightValue);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        float frac = rightValue == leftValue ? 0f : (value - leftValue) / (rightValue - leftValue);
        Add(GuiCommandKind.Slider, r, null, null, frac);
        return value;
    }
}
