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
    bool _armed, _done, _cut;
    double _endAt, _cutAt;
    int _endFrame, _cutFrame;

    protected override void OnEnable()
    {
        _shownFrame = Time.FrameCount;
        _armed = false;
        _done = false;
        _cut = false;
    }

    /// <summary>
    /// Ends the object sooner, as a destroy of it would: 0 at the end of this frame, more once that many game seconds
    /// have passed, never in this frame. The earliest end asked for stands.
    /// </summary>
    public void EndIn(float seconds)
    {
        if (_done) return;
        if (!(seconds > 0f)) { Finish(); return; }
        double at = Time.GameTimeAsDouble + seconds;
        if (_cut && at >= _cutAt) return;
        _cut = true;
        _cutAt = at;
        _cutFrame = Time.FrameCount + 1;
    }

    void Finish()
    {
        _done = true;
        if (pool != null && template != null) pool.GiveBack(this);
        else Destroy(GameObject);
    }

    protected override void Update()
    {
        if (_done) return;
        if (_cut && Time.FrameCount >= _cutFrame && Time.GameTimeAsDouble >= _cutAt) { Finish(); return; }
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
        Finish();
    }
}
