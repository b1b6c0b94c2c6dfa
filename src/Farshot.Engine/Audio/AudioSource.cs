using System.Numerics;

namespace Farshot.Engine;

public enum AudioGroup { Effects, Music }

/// <summary>
/// Plays clips at its object's position. The engine keeps the playing state itself (a clip plays for its length
/// over its pitch), so logic reads the same <see cref="IsPlaying"/> with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    internal float Position;       // seconds into the clip
    internal bool Playing, Paused;
    internal int Voice = -1;       // the output's handle of the main voice
    internal bool Dirty;
    // room for a burst of overlapping shots from the start: a rifle firing in a fight then makes nothing
    internal List<OneShot> OneShots = new(OneShotRoom);
    const int OneShotRoom = 8;

    internal struct OneShot
    {
        public AudioClip Clip;
        public float Volume, Position, Pitch;
        public int Voice;
    }

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    float _volume = 1f;
    public float Volume { get => _volume; set => _volume = Mathf.Clamp01(value); }
    float _pitch = 1f;
    /// <summary>Playback speed; kept within [0.05, 3].</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.05f, 3f); }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>0 plays flat (music, UI), 1 fades with distance and pans relative to the listener.</summary>
    public float SpatialBlend { get; set; } = 1f;
    /// <summary>Full volume inside this distance; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>The source's own clip is playing (not paused, not over); one-shots laid over it do not count.</summary>
    public bool IsPlaying => Playing && !Paused;
    /// <summary>One-shots still sounding from this source.</summary>
    public int OneShotCount => OneShots.Count;
    /// <summary>Seconds into the clip.</summary>
    public float Time { get => Position; set { Position = Math.Max(0f, value); Dirty = true; } }

    protected internal override void Awake()
    {
        World.Audio.Register(this);
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() { Stop(); World.Audio.Unregister(this); }

    /// <summary>Starts the clip from the beginning (restarts it when already playing).</summary>
    public void Play()
    {
        if (Clip == null) { if (_gameObject != null) World.Log.Warning($"AudioSource on {Name} has no clip to play"); return; }
        if (_gameObject == null || !GameObject.ActiveInHierarchy || !Enabled) return;
        World.Audio.StopVoice(this);
        Playing = true; Paused = false; Position = 0f;
        World.Audio.Started(this);
    }

    public void Pause() { if (Playing && !Paused) { Paused = true; World.Audio.PauseVoice(this, true); } }
    public void UnPause() { if (Playing && Paused) { Paused = false; World.Audio.PauseVoice(this, false); } }

    public void Stop()
    {
        if (_gameObject == null) return;
        World.Audio.StopVoice(this);
        Playing = Paused = false; Position = 0f;
        World.Audio.StopOneShots(this);
    }

    /// <summary>Plays a clip over whatever is playing, without touching <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || _gameObject == null || !GameObject.ActiveInHierarchy || !Enabled) return;
        World.Audio.StartOneShot(this, clip, Mathf.Clamp01(volumeScale));
    }

    /// <summary>Plays a clip once at a point, from a temporary source that removes itself.</summary>
    public static AudioSource PlayClipAtPoint(World world, AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = world.CreateObject($"One shot audio ({clip.Name})");
        go.Transform.Position = position;
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip; src.Volume = volume;
        src.Play();
        world.Destroy(go, clip.Length + 0.05f);
        return src;
    }

    protected internal override void OnCloned(Component source)
    {
        Playing = Paused = false; Position = 0f; Voice = -1; Dirty = false;
        OneShots = new List<OneShot>(OneShotRoom);
    }
}

/// <summary>Where sounds are heard from: usually on the main camera.</summary>
public sealed class AudioListener : Component
{
}
