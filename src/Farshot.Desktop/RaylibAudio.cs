/*
 * Plays clips through raylib and hands out integer handles that are indexes into one list of
 * voices. Start picks or makes a voice; Update, Pause and Stop find it again through Get, which
 * turns a bad or stopped handle into a no-op. A stopped voice keeps its place and its sound for
 * the next play of the same clip, so an old handle can come to mean a newer play. Loops are
 * restarted by Update, so it must be called regularly while one plays.
 */
using Farshot.Engine;
using Raylib_cs;

namespace Farshot.Desktop;

/// <summary>
/// Plays the engine's voices through raylib. Each clip is loaded once; overlapping plays of a clip use aliases.
/// Every call is guarded on a ready device and a valid sound: without a device this is never installed.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    sealed class Voice { public Sound Sound; public AudioClip Clip = null!; public bool Loop, Alias, InUse, Paused; }

    /// <summary>
    /// Keyed by clip instance, not content. A sound that failed to load is stored too, so the load
    /// is not tried again on each play.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> _voices = new();

    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudio();
    }

    Sound? SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return Raylib.IsSoundValid(s) ? s : null;
        fixed (float* p = clip.Samples)
        {
            // The samples go in as 32-bit mono floats. They are pinned only for the load, because
            // raylib makes its own buffer from them.
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = s;
        return Raylib.IsSoundValid(s) ? s : null;
    }

    public int Start(AudioClip clip, float startSeconds, float volume, float pan, float pitch, bool loop)
    {
        if (!Raylib.IsAudioDeviceReady() || clip.Samples.Length == 0) return -1;
        var baseSound = SoundFor(clip);
        if (baseSound is not Sound bs) return -1;
        int slot = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.InUse && ReferenceEquals(v.Clip, clip)) { slot = i; break; }
        }
        if (slot < 0)
        {
            // The first voice of a clip plays the loaded sound itself and each later one an alias
            // with its own play position: three overlapping plays use one base and two aliases.
            bool baseFree = true;
            foreach (var v in _voices) if (ReferenceEquals(v.Clip, clip) && !v.Alias) { baseFree = false; break; }
            var snd = baseFree ? bs : Raylib.LoadSoundAlias(bs);
            if (!Raylib.IsSoundValid(snd)) return -1;
            _voices.Add(new Voice { Sound = snd, Clip = clip, Alias = !baseFree });
            slot = _voices.Count - 1;
        }
        var voice = _voices[slot];
        voice.InUse = true; voice.Loop = loop; voice.Paused = false;
        Apply(voice.Sound, volume, pan, pitch);
        Raylib.PlaySound(voice.Sound);
        return slot;
    }

    /// <summary>
    /// Engine pan runs the other way from raylib's: -1 becomes 1, 0 becomes 0.5 and 1 becomes 0.
    /// </summary>
    static void Apply(Sound s, float volume, float pan, float pitch)
    {
        Raylib.SetSoundVolume(s, volume);
        // raylib: 0.5 is the centre
        Raylib.SetSoundPan(s, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch);
    }

    Voice? Get(int voice) => voice >= 0 && voice < _voices.Count && _voices[voice].InUse && Raylib.IsAudioDeviceReady() && Raylib.IsSoundValid(_voices[voice].Sound) ? _voices[voice] : null;

    public void Update(int voice, float volume, float pan, float pitch)
    {
        if (Get(voice) is not Voice v) return;
        Apply(v.Sound, volume, pan, pitch);
        // A paused sound also reports as not playing, so without the Paused test a paused loop
        // would start over.
        if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void Pause(int voice, bool paused)
    {
        if (Get(voice) is not Voice v) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (Get(voice) is not Voice v) return;
        Raylib.StopSound(v.Sound);
        v.InUse = false;
    }

    public void Dispose()
    {
        if (!Raylib.IsAudioDeviceReady()) return;
        // Aliases go first because they share the sample data of the base sounds unloaded next.
        foreach (var v in _voices) if (v.Alias && Raylib.IsSoundValid(v.Sound)) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var s in _clips.Values) if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _voices.Clear(); _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
