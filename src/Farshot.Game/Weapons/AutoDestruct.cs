using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// Removes its object a while after its first frame (impacts, casings, explosions). One taken from an
/// <see cref="EffectPool"/> goes back to it instead, and its while starts again when it is shown again.
/// </summary>
public class AutoDestruct : Behaviour
{
    public float lifeCycle = 3f;
    /// <summary>The pool this object goes back to; null: it is destroyed.</summary>
    public EffectPool? pool;
    public GameObject? template;

    // the clock starts on the object's first frame, not the one it was shown in; a timer in fields, not a
    // timed sequence, so a shown effect makes nothing
    int _shownFrame = -1;
    bool _armed, _done;
    double _endAt;
    int _endFrame;

    protected override void OnEnable()
    {
        _shownFrame = Time.FrameCount;
        _armed = false;
        _done = false;
    }

    protected override void Update()
    {
        if (_done) return;
        if (!_armed)
        {
            if (Time.FrameCount <= _shownFrame) return;
            _armed = true;
            // a wait of nothing still lets the first frame finish: the object goes on the next one
            _endAt = Time.GameTimeAsDouble + MathF.Max(0f, lifeCycle);
            _endFrame = Time.FrameCount + 1;
            return;
        }
        if (Time.FrameCount < _endFrame || Time.GameTimeAsDouble < _endAt) return;
        _done = true;
        if (pool != null && template != null) pool.GiveBack(this);
        else Destroy(GameObject);
    }
}
