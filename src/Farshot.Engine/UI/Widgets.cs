namespace Farshot.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A clickable element: looks normal, hovered or pressed, and calls its bound handlers on a click.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);
    public UiEvent OnClick { get; private set; } = new();
    public SelectionState State { get; internal set; }
    public int ClickCount { get; private set; }

    /// <summary>The tint the button's image takes in its current state.</summary>
    public Color StateColor => !Interactable ? DisabledColor : State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        _ => NormalColor,
    };

    /// <summary>Binds a click to a public handler by name on the components of <paramref name="target"/>, with a string argument (a controller's button handler).</summary>
    public UiBinding BindMessage(GameObject target, string method, string argument) => OnClick.Bind(target, method, argument);

    /// <summary>Binds a click to a public handler of one script, with an optional argument.</summary>
    public UiBinding Bind(Behaviour target, string method, object? argument = null) => OnClick.Bind(target, method, argument);

    /// <summary>A click as the player makes it (also for scripts and tests).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        OnClick.Invoke(World.Log);
    }

}

/// <summary>A value between a minimum and a maximum that the pointer drags (health bars, settings).</summary>
public sealed class Slider : Component
{
    float _min, _max = 1f, _value;
    public bool Interactable { get; set; } = true;
    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }
    public bool WholeNumbers { get; set; }
    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.85f);
    public Color FillColor { get; set; } = new(0.3f, 0.75f, 0.35f);
    public Color HandleColor { get; set; } = Color.White;
    public bool ShowHandle { get; set; } = true;
    public UiEvent<float> OnValueChanged { get; private set; } = new();
    public SelectionState State { get; internal set; }

    /// <summary>Kept in [min, max], rounded when whole numbers; setting it calls the change handlers when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            if (_gameObject != null && !IsDestroyed) OnValueChanged.Invoke(v, World.Log);
        }
    }

    /// <summary>Where the value sits between min and max, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.Clamp01((_value - _min) / (_max - _min));
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }

    /// <summary>Sets the value without calling the change handlers (loading settings).</summary>
    public void SetValueWithoutNotify(float value)
    {
        var h = OnValueChanged; OnValueChanged = new UiEvent<float>();
        Value = value;
        OnValueChanged = h;
    }

}

public enum TouchButtonMode { Hold, Press }

/// <summary>
/// An on-screen control that drives a named virtual button of the input layer: held while the pointer holds it,
/// or pressed once per tap. With an axis name it also holds that axis at <see cref="AxisValue"/>.
/// </summary>
public sealed class TouchButton : Component
{
    public string ButtonName { get; set; } = "";
    public string? AxisName { get; set; }
    public float AxisValue { get; set; } = 1f;
    public TouchButtonMode Mode { get; set; } = TouchButtonMode.Hold;
    public bool Held { get; private set; }

    internal void PointerDown()
    {
        Held = true;
        if (ButtonName.Length > 0) World.Input.SetButtonDown(ButtonName);
        if (!string.IsNullOrEmpty(AxisName)) World.Input.SetAxis(AxisName, AxisValue);
        if (Mode == TouchButtonMode.Press && ButtonName.Length > 0) World.Input.SetButtonUp(ButtonName);
    }

    internal void PointerUp()
    {
        if (!Held) return;
        Held = false;
        if (Mode == TouchButtonMode.Hold && ButtonName.Length > 0) World.Input.SetButtonUp(ButtonName);
        if (!string.IsNullOrEmpty(AxisName)) World.Input.SetAxisZero(AxisName);
    }

    protected internal override void OnDisable() => PointerUp();
}
