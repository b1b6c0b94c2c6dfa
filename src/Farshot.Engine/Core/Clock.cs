namespace Farshot.Engine;

/// <summary>
/// The world's time: frame time, game time, time scale and the fixed step. The running sums are kept in double
/// precision (a float sum of 16 ms frames drifts by seconds within an hour and stops adding after six days);
/// the float properties are views of them.
/// </summary>
public sealed class Clock
{
    float _timeScale = 1f;
    double _gameTime, _unscaledTime, _fixedTime, _levelLoadTime;

    /// <summary>Scaled seconds of this frame (the fixed step while fixed steps run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the world started; stands still at time scale 0.</summary>
    public float GameTime => (float)_gameTime;
    public double GameTimeAsDouble => _gameTime;
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    /// <summary>Game seconds simulated by the fixed steps so far (the current one included).</summary>
    public float FixedTime => (float)_fixedTime;
    public double FixedTimeAsDouble => _fixedTime;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A single frame never counts for more than this (a stall must not launch the simulation).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    public float TimeSinceLevelLoad => (float)(_gameTime - _levelLoadTime);

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float realSeconds)
    {
        float unscaled = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        if (float.IsNaN(unscaled)) unscaled = 0f;
        UnscaledDeltaTime = unscaled;
        _unscaledTime += unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        _gameTime += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed(float dt) => _fixedTime += dt;

    internal void MarkLevelLoaded() => _levelLoadTime = _gameTime;
}
