namespace Farshot.Engine;

/// <summary>
/// Interim sound source: keeps the playing state the game logic reads (a clip runs for its length over its pitch).
/// Replaced by the audio work's own source when it lands.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    bool _playing;
    float _startedAt, _pausedAt = -1f, _oneShotEnds;

    public AudioClip? Clip { get => _clip; set { if (_clip != value) { _clip = value; _playing = false; _pausedAt = -1f; } } }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public AudioClip? LastOneShot { get; private set; }

    float Now => World.Time.UnscaledTime;
    float Duration(AudioClip c) => c.Length / MathF.Max(MathF.Abs(Pitch), 0.01f);

    public bool IsPlaying =>
        (_playing && _clip != null && (Loop || Now - _startedAt < Duration(_clip))) || Now < _oneShotEnds;

    public void Play()
    {
        if (_clip == null) return;
        if (_pausedAt >= 0f) _startedAt = Now - (_pausedAt - _startedAt);
        else _startedAt = Now;
        _pausedAt = -1f;
        _playing = true;
    }

    public void Pause()
    {
        if (!_playing) return;
        _pausedAt = Now;
        _playing = false;
    }

    public void Stop() { _playing = false; _pausedAt = -1f; _oneShotEnds = 0f; }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        LastOneShot = clip;
        _oneShotEnds = MathF.Max(_oneShotEnds, Now + Duration(clip));
    }
}
