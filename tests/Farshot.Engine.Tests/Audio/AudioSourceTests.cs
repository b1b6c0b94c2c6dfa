/*
 * Checks when an AudioSource counts as playing, how its clock runs and what the mixer computes,
 * without real sound hardware. Source creates a speaker with an optional clip, and the tests
 * advance Run to let playback time pass. Mix is called directly for volume and pan, while
 * RecordingOutput stands in for the device to show which commands reach it.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Audio;

public class AudioSourceTests : WorldTest
{
    /// <summary>
    /// The sample count is the rate times the seconds, so the clip lasts as long as asked; its
    /// samples are all zero because only timing matters.
    /// </summary>
    static AudioClip Clip(float seconds) => new("tone", new float[(int)(22050 * seconds)], 22050);

    AudioSource Source(AudioClip? clip = null)
    {
        var s = World.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Plays_for_clip_length_over_pitch(float pitch, float expectedSeconds)
    {
        var s = Source(Clip(1f));
        s.Pitch = pitch;
        s.Play();
        // Checks 0.05 s before and after the expected end. At pitch 2 a one-second clip must still
        // play at 0.45 s and be over at 0.55 s.
        Run.StepSeconds(expectedSeconds - 0.05f);
        Assert.True(s.IsPlaying);
        Run.StepSeconds(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Looping_keeps_playing_and_stop_ends_it()
    {
        var s = Source(Clip(0.2f));
        s.Loop = true;
        s.Play();
        Run.StepSeconds(1f);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_time_scale_zero_does_not_stop_sound()
    {
        var s = Source(Clip(0.5f));
        s.Play();
        Run.StepSeconds(0.2f);
        s.Pause();
        Assert.False(s.IsPlaying);
        float at = s.Time;
        // Only 0.3 s of the clip is left, so a pause that let time run on would reach the end
        // here.
        Run.StepSeconds(0.5f);
        Assert.Equal(at, s.Time);
        s.UnPause();
        // With game time frozen, the position must still advance over six frames, so playback does
        // not follow the time scale.
        World.Time.TimeScale = 0f;
        Run.Step(6);
        Assert.True(s.Time > at);
    }

    [Fact]
    public void One_shot_plays_over_the_clip_without_replacing_it_or_making_the_source_playing()
    {
        var main = Clip(0.1f);
        var s = Source(main);
        s.PlayOneShot(Clip(0.5f));
        Assert.False(s.IsPlaying);
        Assert.Equal(1, s.OneShotCount);
        Assert.Same(main, s.Clip);
        s.Play();
        Assert.True(s.IsPlaying);
        // Ends the 0.1 s clip but leaves the 0.5 s one-shot about 0.35 s to go; the later 0.4 s
        // finishes it.
        Run.StepSeconds(0.15f);
        Assert.False(s.IsPlaying); // the clip is over; the one-shot sounds on
        Assert.Equal(1, s.OneShotCount);
        Run.StepSeconds(0.4f);
        Assert.Equal(0, s.OneShotCount);
    }

    [Fact]
    public void Play_without_clip_or_on_inactive_object_does_nothing()
    {
        var s = Source();
        s.Play();
        Assert.False(s.IsPlaying);
        s.Clip = Clip(1f);
        s.GameObject.SetActive(false);
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound()
    {
        var s = Source(Clip(2f));
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Distance_attenuates_and_pans_towards_the_side_of_the_source()
    {
        // The tagged camera acts as the listener. At distance 8 with a minimum of 2 the volume is
        // 2 / 8 = 0.25, and at distance 1 it stays at full. The two group volumes multiply: 0.5 *
        // 0.5 = 0.25.
        var cam = World.CreateObject("cam"); cam.Tag = "MainCamera"; cam.AddComponent<Camera>();
        var s = Source(Clip(1f));
        s.MinDistance = 2f;
        s.Transform.Position = new Vector3(8, 0, 0);
        World.Audio.Mix(s, 1f, out float v, out float pan);
        Assert.Equal(0.25f, v, 3);
        Assert.Equal(1f, pan, 3);
        s.Transform.Position = new Vector3(-1, 0, 0);
        World.Audio.Mix(s, 1f, out v, out pan);
        Assert.Equal(1f, v, 3);
        Assert.Equal(-1f, pan, 3);
        World.Audio.EffectsVolume = 0.5f; World.Audio.MasterVolume = 0.5f;
        World.Audio.Mix(s, 1f, out v, out _);
        Assert.Equal(0.25f, v, 3);
    }

    /// <summary>
    /// Hands out voice numbers from 0 and logs starts, pauses and stops. Update is not logged, so
    /// the expected list does not depend on the number of frames.
    /// </summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        int _next;
        public int Start(AudioClip clip, float startSeconds, float volume, float pan, float pitch, bool loop) { Calls.Add($"start {clip.Name}"); return _next++; }
        public void Update(int voice, float volume, float pan, float pitch) { }
        public void Pause(int voice, bool paused) => Calls.Add($"pause {voice} {paused}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
    }

    [Fact]
    public void The_output_is_told_when_a_clip_ends()
    {
        var output = new RecordingOutput();
        // Must be set before Play so that the start command goes to the recorder.
        World.Audio.Output = output;
        var s = Source(Clip(0.1f));
        s.Play();
        Run.StepSeconds(0.2f);
        Assert.Equal(["start tone", "stop 0"], output.Calls);
    }
}
