using System.Numerics;

namespace Farshot.Engine;

/// <summary>What one poll of the devices reports.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public Vector2 MouseDelta;
    public Vector2 MousePosition;
    public float Scroll;
    public readonly float[] Gamepad = new float[7];

    internal void Clear()
    {
        Array.Clear(Keys);
        MouseDelta = default;
        Scroll = 0f;
        Array.Clear(Gamepad);
    }
}

/// <summary>A source of device state, polled at the start of every frame.</summary>
public interface IInputDevice
{
    void Poll(InputFrame frame);
}

/// <summary>
/// Virtual buttons and axes by name, bound to devices and to on-screen touch buttons.
/// Mouse positions are in window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    readonly World _world;
    readonly InputFrame _frame = new();
    readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    readonly Dictionary<string, ButtonState> _buttons = new();
    readonly Dictionary<string, AxisState> _axes = new();
    readonly HashSet<string> _reportedUnknown = new();
    readonly List<IInputDevice> _devices = new();

    sealed class ButtonState
    {
        public List<KeyCode>? Keys;
        public bool Held, PrevHeld, Down, Up;
        public bool VirtualHeld, PendingTap;
    }

    sealed class AxisState
    {
        public AxisBinding? Binding;
        public float Smoothed, Raw, KeySmoothed;
        /// <summary>This frame's value is mouse motion to be read per second of the frame.</summary>
        public bool MouseRate;
        public float? Virtual;
    }

    public InputBindings Bindings { get; private set; } = InputBindings.Defaults();
    /// <summary>The headless device: tests and tools hold keys and move the mouse through it.</summary>
    public ScriptedInput Script { get; } = new();
    public Vector2 MousePosition => _frame.MousePosition;
    public Vector2 MouseDelta => _frame.MouseDelta;
    public float MouseScrollDelta => _frame.Scroll;
    public bool AnyKey { get; private set; }

    internal InputState(World world)
    {
        _world = world;
        _devices.Add(Script);
        ApplyBindings(Bindings);
    }

    public void AddDevice(IInputDevice device) { if (!_devices.Contains(device)) _devices.Add(device); }
    public void RemoveDevice(IInputDevice device) => _devices.Remove(device);

    public void ApplyBindings(InputBindings bindings)
    {
        Bindings = bindings;
        foreach (var s in _buttons.Values) s.Keys = null;
        foreach (var s in _axes.Values) s.Binding = null;
        foreach (var (name, keys) in bindings.Buttons) Button(name).Keys = keys;
        foreach (var (name, axis) in bindings.Axes) Axis(name).Binding = axis;
    }

    ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var s)) { s = new ButtonState(); _buttons[name] = s; }
        return s;
    }

    AxisState Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var s)) { s = new AxisState(); _axes[name] = s; }
        return s;
    }

    internal void BeginFrame()
    {
        Array.Copy(_frame.Keys, _prevKeys, _prevKeys.Length);
        _frame.Clear();
        foreach (var d in _devices) d.Poll(_frame);
        bool any = false;
        foreach (var k in _frame.Keys) any |= k;
        AnyKey = any;
        foreach (var s in _buttons.Values)
        {
            s.PrevHeld = s.Held;
            bool held = s.VirtualHeld;
            if (s.Keys != null) foreach (var k in s.Keys) held |= _frame.Keys[(int)k];
            // a press and release between two frames still counts for one frame
            s.Held = held || s.PendingTap;
            s.PendingTap = false;
            s.Down = s.Held && !s.PrevHeld;
            s.Up = !s.Held && s.PrevHeld;
        }
        float dt = _world.Time.UnscaledDeltaTime > 0 ? _world.Time.UnscaledDeltaTime : 1f / 60f;
        foreach (var a in _axes.Values) UpdateAxis(a, dt);
    }

    void UpdateAxis(AxisState a, float dt)
    {
        var b = a.Binding;
        if (b == null) { a.Raw = a.Smoothed = 0f; return; }
        float keys = 0f;
        foreach (var k in b.Positive) if (_frame.Keys[(int)k]) { keys += 1f; break; }
        foreach (var k in b.Negative) if (_frame.Keys[(int)k]) { keys -= 1f; break; }
        float mouse = b.Mouse switch
        {
            MouseAxis.X => _frame.MouseDelta.X,
            MouseAxis.Y => -_frame.MouseDelta.Y,
            MouseAxis.ScrollWheel => _frame.Scroll,
            _ => 0f,
        } * b.MouseSensitivity;
        float pad = b.Gamepad == GamepadAxis.None ? 0f : _frame.Gamepad[(int)b.Gamepad] * (b.InvertGamepad ? -1f : 1f);
        if (MathF.Abs(pad) < 0.15f) pad = 0f;
        // keys ease in and out like a thumb on a stick; mouse and pad values pass straight through
        if (keys != 0f)
        {
            if (b.Snap && a.KeySmoothed != 0f && MathF.Sign(keys) != MathF.Sign(a.KeySmoothed)) a.KeySmoothed = 0f;
            a.KeySmoothed = Mathf.MoveTowards(a.KeySmoothed, keys, b.Sensitivity * dt);
        }
        else a.KeySmoothed = Mathf.MoveTowards(a.KeySmoothed, 0f, b.Gravity * dt);
        a.Raw = keys != 0f ? keys : mouse != 0f ? mouse : pad;
        a.MouseRate = b.MouseAsRate && keys == 0f && mouse != 0f;
        a.Smoothed = keys == 0f && mouse != 0f ? mouse : keys == 0f && pad != 0f ? pad : a.KeySmoothed;
    }

    bool Known(string name, bool axis)
    {
        if (axis ? _axes.ContainsKey(name) : _buttons.ContainsKey(name)) return true;
        if (_reportedUnknown.Add(name)) _world.Log.Error($"Input {(axis ? "Axis" : "Button")} {name} is not setup.");
        return false;
    }

    // the motion was gathered over this frame's time, which is known only once the frame has begun
    float PerFrame(AxisState a, float value)
    {
        if (!a.MouseRate) return value;
        float dt = _world.Time.UnscaledDeltaTime;
        return dt > 0f ? value / dt : value * 60f;
    }

    /// <summary>The smoothed value in [-1, 1] (mouse axes: the scaled delta, or its speed for rate axes).</summary>
    public float GetAxis(string name)
    {
        if (!Known(name, true)) return 0f;
        var a = _axes[name];
        return a.Virtual is float v && v != 0f ? v : PerFrame(a, a.Smoothed);
    }

    public float GetAxisRaw(string name)
    {
        if (!Known(name, true)) return 0f;
        var a = _axes[name];
        return a.Virtual is float v && v != 0f ? v : PerFrame(a, a.Raw);
    }

    public bool GetButton(string name) => Known(name, false) && _buttons[name].Held;
    public bool GetButtonDown(string name) => Known(name, false) && _buttons[name].Down;
    public bool GetButtonUp(string name) => Known(name, false) && _buttons[name].Up;

    public bool GetKey(KeyCode key) => _frame.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => _frame.Keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => !_frame.Keys[(int)key] && _prevKeys[(int)key];
    public bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    // the touch-control layer: on-screen buttons and sticks press virtual inputs by name

    /// <summary>Holds a virtual button from the next frame until <see cref="SetButtonUp"/>.</summary>
    public void SetButtonDown(string name)
    {
        var s = Button(name);
        s.VirtualHeld = true;
        s.PendingTap = true;
    }

    public void SetButtonUp(string name)
    {
        var s = Button(name);
        s.VirtualHeld = false;
    }

    /// <summary>A virtual axis value that overrides the devices while it is not 0.</summary>
    public void SetAxis(string name, float value) => Axis(name).Virtual = value;
    public void SetAxisZero(string name) => Axis(name).Virtual = 0f;

    /// <summary>Defines a virtual button with no device binding (the touch layer's own names).</summary>
    public void RegisterButton(string name) => Button(name);
    public void RegisterAxis(string name) => Axis(name);
}

/// <summary>Device state held by code: keys, mouse buttons, mouse motion and position.</summary>
public sealed class ScriptedInput : IInputDevice
{
    readonly bool[] _held = new bool[(int)KeyCode.Count];
    readonly HashSet<KeyCode> _taps = new();
    Vector2 _delta;
    float _scroll;
    readonly float[] _pad = new float[7];
    Vector2? _position;
    /// <summary>Set to drive the pointer; left unset, other devices report it.</summary>
    public Vector2? MousePosition { get => _position; set => _position = value; }

    public void Hold(KeyCode key) => _held[(int)key] = true;
    public void Release(KeyCode key) => _held[(int)key] = false;
    /// <summary>Pressed for exactly the next frame.</summary>
    public void Tap(KeyCode key) => _taps.Add(key);
    public void MoveMouse(float dx, float dy) => _delta += new Vector2(dx, dy);
    public void Scroll(float amount) => _scroll += amount;
    public void SetGamepad(GamepadAxis axis, float value) => _pad[(int)axis] = value;
    public void ReleaseAll() { Array.Clear(_held); _taps.Clear(); _delta = default; _scroll = 0; Array.Clear(_pad); }

    public void Poll(InputFrame frame)
    {
        for (int i = 0; i < _held.Length; i++) frame.Keys[i] |= _held[i];
        foreach (var k in _taps) frame.Keys[(int)k] = true;
        _taps.Clear();
        frame.MouseDelta += _delta;
        frame.Scroll += _scroll;
        _delta = default; _scroll = 0f;
        if (_position is { } p) frame.MousePosition = p;
        for (int i = 0; i < _pad.Length; i++) if (_pad[i] != 0f) frame.Gamepad[i] = _pad[i];
    }
}
