/*
 * Keeps the clips handed to Start in call order, so that tests can ask for the last one or count a
 * given one, and ignores updates, pauses and stops.
 */
using Farshot.Engine;

namespace Farshot.Game.Tests.Player;

/// <summary>An audio output that only writes down which clips were started, in order.</summary>
public sealed class SoundLog : IAudioOutput
{
    public readonly List<AudioClip> Started = new();
    int _next;

    public AudioClip? Last => Started.Count > 0 ? Started[^1] : null;
    public int Count(AudioClip? clip) => Started.Count(c => c == clip);

    public int Start(AudioClip clip, float startSeconds, float volume, float pan, float pitch, bool loop)
    {
        Started.Add(clip);
        // Voice numbers run 0, 1, 2 and are not reused after Stop.
        return _next++;
    }

    public void Update(int voice, float volume, float pan, float pitch) { }
    public void Pause(int voice, bool paused) { }
    public void Stop(int voice) { }
}
