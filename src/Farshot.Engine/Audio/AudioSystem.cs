using System.Numerics;

namespace Farshot.Engine;

/// <summary>A device that makes the engine's voices heard. Handles are the output's own; -1 means "not playing there".</summary>
public interface IAudioOutput
{
    int Start(AudioClip clip, float startSeconds, float volume, float pan, float pitch, bool loop);
    void Update(int voice, float volume, float pan, float pitch);
    void Pause(int voice, bool paused);
    void Stop(int voice);
}

/// <summary>
/// Advances every source's playing state each frame (after LateUpdate) and mixes their volume and pan for the
/// listener. With no output it keeps the same states, so headless runs and silent machines behave alike.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly World _world;
    readonly List<AudioSource> _sources = new();

    public IAudioOutput? Output { get; set; }
    float _master = 1f, _music = 1f, _effects = 1f;
    public float MasterVolume { get => _master; set => _master = Mathf.Clamp01(value); }
    public float MusicVolume { get => _music; set => _music = Mathf.Clamp01(value); }
    public float EffectsVolume { get => _effects; set => _effects = Mathf.Clamp01(value); }
    /// <summary>Pauses every source (the game's pause menu); playing time stops too.</summary>
    public bool Paused { get; set; }
    public int PlayingCount { get { int n = 0; foreach (var s in _sources) if (s.IsPlaying) n++; return n; } }

    internal AudioSystem(World world) => _world = world;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    /// <summary>The listener's pose: the first active listener, else the main camera, else the origin.</summary>
    void Listener(out Vector3 pos, out Vector3 right)
    {
        var l = _world.FindObjectOfType<AudioListener>();
        Transform? t = l?.Transform ?? _world.MainCamera?.Transform;
        pos = t?.Position ?? Vector3.Zero;
        right = t?.Right ?? Vector3.UnitX;
    }

    /// <summary>The volume and pan a source gets from where it stands relative to the listener.</summary>
    public void Mix(AudioSource s, float clipVolume, out float volume, out float pan)
    {
        Listener(out var lp, out var lr);
        MixAt(s, clipVolume, lp, lr, out volume, out pan);
    }

    void MixAt(AudioSource s, float clipVolume, Vector3 lp, Vector3 lr, out float volume, out float pan)
    {
        float group = s.Group == AudioGroup.Music ? _music : _effects;
        float v = clipVolume * s.Volume * group * _master;
        pan = 0f;
        float blend = Mathf.Clamp01(s.SpatialBlend);
        if (blend > 0f)
        {
            var d = s.Transform.Position - lp;
            float dist = d.Length();
            float att = dist <= s.MinDistance ? 1f : dist >= s.MaxDistance ? 0f : s.MinDistance / dist;
            v *= Mathf.Lerp(1f, att, blend);
            if (dist > 1e-4f) pan = Math.Clamp(Vector3.Dot(d / dist, lr), -1f, 1f) * blend;
        }
        volume = s.Mute ? 0f : v;
    }

    internal void Started(AudioSource s)
    {
        if (Output == null || s.Clip == null) return;
        Mix(s, 1f, out float v, out float pan);
        s.Voice = Output.Start(s.Clip, s.Position, v, pan, s.Pitch, s.Loop);
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volume)
    {
        int voice = -1;
        if (Output != null)
        {
            Mix(s, volume, out float v, out float pan);
            voice = Output.Start(clip, 0f, v, pan, s.Pitch, false);
        }
        s.OneShots.Add(new AudioSource.OneShot { Clip = clip, Volume = volume, Position = 0f, Pitch = s.Pitch, Voice = voice });
    }

    internal void StopVoice(AudioSource s)
    {
        if (s.Voice >= 0) Output?.Stop(s.Voice);
        s.Voice = -1;
    }

    internal void PauseVoice(AudioSource s, bool paused) { if (s.Voice >= 0) Output?.Pause(s.Voice, paused); }

    internal void StopOneShots(AudioSource s)
    {
        foreach (var o in s.OneShots) if (o.Voice >= 0) Output?.Stop(o.Voice);
        s.OneShots.Clear();
    }

    protected internal override void AfterLateUpdate() => Advance(_world.Time.UnscaledDeltaTime);

    /// <summary>Moves every playing source on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        if (Paused) return;
        Listener(out var lp, out var lr);
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.IsDestroyed) { _sources.RemoveAt(i); continue; }
            if (s.Playing && !s.Paused && s.Clip != null)
            {
                float len = s.Clip.Length;
                s.Position += dt * s.Pitch;
                if (s.Position >= len)
                {
                    if (s.Loop && len > 0f) s.Position %= len;
                    else { StopVoice(s); s.Playing = false; s.Position = 0f; }
                }
                if (s.Voice >= 0 && Output != null)
                {
                    MixAt(s, 1f, lp, lr, out float v, out float pan);
                    Output.Update(s.Voice, v, pan, s.Pitch);
                }
            }
            for (int k = s.OneShots.Count - 1; k >= 0; k--)
            {
                var o = s.OneShots[k];
                o.Position += dt * o.Pitch;
                if (o.Position >= o.Clip.Length)
                {
                    if (o.Voice >= 0) Output?.Stop(o.Voice);
                    s.OneShots.RemoveAt(k);
                }
                else s.OneShots[k] = o;
            }
        }
    }

    protected internal override void SceneUnloading(Scene scene) { }
}
