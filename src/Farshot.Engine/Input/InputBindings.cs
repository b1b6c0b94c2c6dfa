namespace Farshot.Engine;

/// <summary>How a virtual axis reads the devices.</summary>
public sealed class AxisBinding
{
    public List<KeyCode> Positive { get; } = new();
    public List<KeyCode> Negative { get; } = new();
    public MouseAxis Mouse { get; set; }
    public GamepadAxis Gamepad { get; set; }
    public bool InvertGamepad { get; set; }
    /// <summary>Keys move the smoothed value this many units a second towards the pressed direction.</summary>
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Without keys the smoothed value falls back to 0 this fast.</summary>
    public float Gravity { get; set; } = 3f;
    /// <summary>Pressing the opposite direction jumps the value to 0 first.</summary>
    public bool Snap { get; set; } = true;
    /// <summary>Mouse deltas in pixels are multiplied by this.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;
    /// <summary>Mouse motion is reported per second of the frame instead of per frame, for look code that scales by frame time.</summary>
    public bool MouseAsRate { get; set; }
}

/// <summary>The device bindings of every virtual button and axis, by the names the game reads.</summary>
public sealed class InputBindings
{
    public Dictionary<string, List<KeyCode>> Buttons { get; } = new();
    public Dictionary<string, AxisBinding> Axes { get; } = new();

    /// <summary>PC shooter defaults: WASD, mouse look, left button fire, right button aim, Shift run, C crouch.</summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        void Btn(string name, params KeyCode[] keys) => b.Buttons[name] = new List<KeyCode>(keys);
        Btn("Fire1", KeyCode.Mouse0, KeyCode.JoystickButton5);
        Btn("Aim", KeyCode.Mouse1, KeyCode.JoystickButton4);
        Btn("Fire2", KeyCode.LeftShift, KeyCode.RightShift, KeyCode.JoystickButton8);
        Btn("Crouch", KeyCode.C, KeyCode.LeftControl, KeyCode.JoystickButton1);
        Btn("Jump", KeyCode.Space, KeyCode.JoystickButton0);
        Btn("Reload", KeyCode.R, KeyCode.JoystickButton2);
        Btn("ThrowGrenade", KeyCode.G, KeyCode.JoystickButton3);
        Btn("Melee", KeyCode.V, KeyCode.JoystickButton9);
        Btn("Next", KeyCode.Q);
        Btn("CycleWeapons", KeyCode.Tab);
        Btn("Pause", KeyCode.Escape, KeyCode.JoystickButton7);
        Btn("Submit", KeyCode.Return);
        Btn("Cancel", KeyCode.Escape);

        AxisBinding Axis(string name)
        {
            var a = new AxisBinding();
            b.Axes[name] = a;
            return a;
        }
        var h = Axis("Horizontal"); h.Positive.AddRange([KeyCode.D, KeyCode.RightArrow]); h.Negative.AddRange([KeyCode.A, KeyCode.LeftArrow]); h.Gamepad = GamepadAxis.LeftX;
        var v = Axis("Vertical"); v.Positive.AddRange([KeyCode.W, KeyCode.UpArrow]); v.Negative.AddRange([KeyCode.S, KeyCode.DownArrow]); v.Gamepad = GamepadAxis.LeftY; v.InvertGamepad = true;
        var mx = Axis("Mouse X"); mx.Mouse = MouseAxis.X; mx.Gamepad = GamepadAxis.RightX;
        var my = Axis("Mouse Y"); my.Mouse = MouseAxis.Y; my.Gamepad = GamepadAxis.RightY; my.InvertGamepad = true;
        var wheel = Axis("Mouse ScrollWheel"); wheel.Mouse = MouseAxis.ScrollWheel; wheel.MouseSensitivity = 1f;
        var cyc = Axis("CycleWeapons"); cyc.Mouse = MouseAxis.ScrollWheel; cyc.MouseSensitivity = 1f;
        var aim = Axis("Aim"); aim.Positive.Add(KeyCode.Mouse1); aim.Gamepad = GamepadAxis.LeftTrigger; aim.Sensitivity = 1000f; aim.Gravity = 1000f;
        var fire = Axis("Fire1"); fire.Positive.Add(KeyCode.Mouse0); fire.Gamepad = GamepadAxis.RightTrigger; fire.Sensitivity = 1000f; fire.Gravity = 1000f;
        return b;
    }
}
