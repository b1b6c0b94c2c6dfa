/*
 * Copies raylib's keyboard, mouse and first gamepad state into the engine's input frame. Static
 * tables translate between the two sets of key codes, and Poll walks them once per call. Poll only
 * turns keys on and adds to mouse motion and scroll, so what the frame already holds survives,
 * while the pointer position and the gamepad axes are overwritten. Mouse motion passes through
 * Smooth, whose stored rate and timestamp carry over from one Poll to the next.
 */
using System.Numerics;
using Farshot.Engine;
using Raylib_cs;

namespace Farshot.Desktop;

/// <summary>Keyboard, mouse and the first gamepad, read from raylib once a frame.</summary>
public sealed class RaylibInput : IInputDevice
{
    /// <summary>
    /// Indexed by engine KeyCode; an entry left at Null has no raylib key and is skipped by Poll
    /// and BuildReverse.
    /// </summary>
    static readonly KeyboardKey[] Map = BuildMap();
    /// <summary>
    /// The averaged pointer speed in pixels per second, not per frame, which is what keeps it
    /// independent of frame rate.
    /// </summary>
    Vector2 _smoothedRate;
    long _lastTicks;

    /// <summary>Seconds over which mouse motion is averaged; 0 passes it raw. The same at any frame rate.</summary>
    public float MouseSmoothing { get; set; }

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[(int)KeyCode.Count];
        // These three loops rely on both enums numbering letters, digits and function keys in
        // unbroken runs: i = 2 pairs the third letter on one side with the third on the other.
        for (int i = 0; i < 26; i++) m[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        m[(int)KeyCode.Space] = KeyboardKey.Space; m[(int)KeyCode.Escape] = KeyboardKey.Escape;
        m[(int)KeyCode.Return] = KeyboardKey.Enter; m[(int)KeyCode.Tab] = KeyboardKey.Tab;
        m[(int)KeyCode.Backspace] = KeyboardKey.Backspace; m[(int)KeyCode.Delete] = KeyboardKey.Delete;
        m[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift; m[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        m[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl; m[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        m[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt; m[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        m[(int)KeyCode.UpArrow] = KeyboardKey.Up; m[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        m[(int)KeyCode.LeftArrow] = KeyboardKey.Left; m[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        m[(int)KeyCode.Minus] = KeyboardKey.Minus; m[(int)KeyCode.Equals] = KeyboardKey.Equal;
        m[(int)KeyCode.Comma] = KeyboardKey.Comma; m[(int)KeyCode.Period] = KeyboardKey.Period; m[(int)KeyCode.Slash] = KeyboardKey.Slash;
        return m;
    }

    static readonly (KeyCode Key, GamepadButton Button)[] PadButtons =
    [
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown), (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft), (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1), (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft), (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb), (KeyCode.JoystickButton9, GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Must stay below Map: static initialisers run in textual order, and BuildReverse reads the
    /// finished Map.
    /// </summary>
    static readonly Dictionary<KeyboardKey, KeyCode> Reverse = BuildReverse();

    static Dictionary<KeyboardKey, KeyCode> BuildReverse()
    {
        var r = new Dictionary<KeyboardKey, KeyCode>();
        // If two engine codes shared one raylib key, the higher code would win here.
        for (int i = 1; i < Map.Length; i++) if (Map[i] != KeyboardKey.Null) r[Map[i]] = (KeyCode)i;
        return r;
    }

    public void Poll(InputFrame frame)
    {
        for (int i = 1; i < Map.Length; i++)
            if (Map[i] != KeyboardKey.Null && Raylib.IsKeyDown(Map[i])) frame.Keys[i] = true;
        // a key pressed and let go between two frames still counts as down for this one
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (Reverse.TryGetValue(k, out var code)) frame.Keys[(int)code] = true;
        frame.Keys[(int)KeyCode.Mouse0] |= Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Keys[(int)KeyCode.Mouse1] |= Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.Keys[(int)KeyCode.Mouse2] |= Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.MousePosition = Raylib.GetMousePosition();
        // The raw delta is smoothed before it is added, so Smooth has to run once per Poll even
        // when the mouse is still; that is how held-back motion gets paid out.
        frame.MouseDelta += Smooth(Raylib.GetMouseDelta());
        frame.Scroll += Raylib.GetMouseWheelMove();
        // With no gamepad connected the axis values in the frame are left as they were.
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (k, b) in PadButtons) frame.Keys[(int)k] |= Raylib.IsGamepadButtonDown(0, b);
            frame.Gamepad[(int)Engine.GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            frame.Gamepad[(int)Engine.GamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            frame.Gamepad[(int)Engine.GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            frame.Gamepad[(int)Engine.GamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // triggers rest at -1
            frame.Gamepad[(int)Engine.GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Maps raylib's -1 to 1 onto 0 to 1: at rest -1 gives 0, halfway 0 gives 0.5, fully
            // pressed 1 gives 1.
            frame.Gamepad[(int)Engine.GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
    }

    /// <summary>Averages the pointer's speed over <see cref="MouseSmoothing"/> seconds, so the total motion is kept and frame rate does not change the feel.</summary>
    Vector2 Smooth(Vector2 delta)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // A zero timestamp means there was no earlier call, so the first one assumes a sixtieth of
        // a second.
        float dt = _lastTicks == 0 ? 1f / 60f : (float)((now - _lastTicks) / (double)System.Diagnostics.Stopwatch.Frequency);
        _lastTicks = now;
        return Smooth(delta, dt);
    }

    /// <summary>
    /// An exponential average of speed. With smoothing 0.05 and dt 0.05, k is about 0.632: a 10
    /// pixel move from rest returns 6.32, the next still frame 2.33, and the rest follows until the
    /// sum nears 10.
    /// </summary>
    internal Vector2 Smooth(Vector2 delta, float dt)
    {
        // A dt of zero would divide by zero below. On this path the stored rate is not touched.
        if (MouseSmoothing <= 0f || dt <= 0f) return delta;
        // A long stall counts as at most 0.1 s. The division and the multiplication below use the
        // same capped value, so no motion is lost to the cap.
        dt = MathF.Min(dt, 0.1f);
        float k = 1f - MathF.Exp(-dt / MouseSmoothing);
        _smoothedRate += (delta / dt - _smoothedRate) * k;
        return _smoothedRate * dt;
    }
}
