namespace Farshot.Engine;

/// <summary>Interim animation state machine: keeps its parameters so logic and tests can read them.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, (float Value, float Velocity)> _floats = new();

    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = (value, 0f);

    /// <summary>Moves the parameter towards the value like a critically damped spring over the damping time.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var (cur, vel) = _floats.TryGetValue(name, out var f) ? f : (0f, 0f);
        cur = Mathf.SmoothDamp(cur, value, ref vel, dampTime, deltaTime);
        _floats[name] = (cur, vel);
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f.Value : 0f;
}
