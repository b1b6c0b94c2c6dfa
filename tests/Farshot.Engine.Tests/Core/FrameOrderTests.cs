/*
 * Compares what one engine system computed during a frame with what another had done by the end of
 * it, so a wrong order shows up as a stale value. The first two tests move a hand with an
 * animation and read it back through audio volume and particle positions. In both, the dependent
 * system runs a frame before the animation component exists, so order of first use would give the
 * wrong result. The last test logs the steps of a behaviour and a system into one shared list and
 * compares the sequence.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

/// <summary>Engine systems tick in the frame's own order, whatever a scene happened to use first.</summary>
public class FrameOrderTests : WorldTest
{
    /// <summary>
    /// Keeps the last volume whether it came from starting a voice or updating one. Every start
    /// returns voice 0, which is enough for the single source used here.
    /// </summary>
    sealed class VolumeLog : IAudioOutput
    {
        public float LastVolume = -1f;
        public int Start(AudioClip clip, float startSeconds, float volume, float pan, float pitch, bool loop) { LastVolume = volume; return 0; }
        public void Update(int voice, float volume, float pan, float pitch) => LastVolume = volume;
        public void Pause(int voice, bool paused) { }
        public void Stop(int voice) { }
    }

    /// <summary>A hand two units along x from its root at the origin.</summary>
    GameObject Hand(GameObject root)
    {
        var hand = World.CreateObject("Hand", root);
        hand.Transform.LocalPosition = new Vector3(2, 0, 0);
        return hand;
    }

    /// <summary>Slides the hand from x = 2 to x = 12 over a second.</summary>
    Farshot.Engine.Animation Slide(GameObject root)
    {
        var anim = root.AddComponent<Farshot.Engine.Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("slide", 1f).Move("Hand", [0f, 1f], new Vector3(2, 0, 0), new Vector3(12, 0, 0)));
        anim.Play("slide");
        return anim;
    }

    [Fact]
    public void Sound_is_mixed_from_where_animation_put_its_source_this_frame()
    {
        var listener = World.CreateObject("listener");
        listener.AddComponent<AudioListener>();
        var output = new VolumeLog();
        World.Audio.Output = output;
        var root = World.CreateObject("figure");
        var hand = Hand(root);
        // the scene's first system is audio, the animation comes after it
        var speaker = hand.AddComponent<AudioSource>();
        speaker.Clip = new AudioClip("hum", new float[22050], 22050);
        speaker.Loop = true;
        speaker.Play();
        Run.Step();
        Slide(root);
        // Twenty frames of a sixtieth move the hand from 2 to about 2 + 10 × 20/60 = 5.33, hence
        // the range checked at the end.
        for (int i = 0; i < 20; i++)
        {
            Run.Step();
            // Mixed again after the frame from the hand's final position; it equals the logged
            // volume only if audio ran after the animation.
            World.Audio.Mix(speaker, 1f, out float expected, out _);
            Assert.Equal(expected, output.LastVolume, 5);
        }
        Assert.InRange(hand.Transform.Position.X, 4f, 6f);
    }

    [Fact]
    public void Particles_are_born_where_animation_put_their_emitter_this_frame()
    {
        var root = World.CreateObject("figure");
        var hand = Hand(root);
        var ps = hand.AddComponent<ParticleSystem>();
        // With no speed a particle stays where it was born, so its position shows where the
        // emitter was at that moment.
        ps.StartSpeed = 0f;
        ps.Rate = 600f; // ten a frame
        Run.Step();
        Slide(root);
        for (int i = 0; i < 10; i++)
        {
            Run.Step();
            var newest = ps.Particles[^1];
            // The hand moves about 0.167 a frame, so an emitter read one frame late would fail at
            // four decimals.
            Assert.Equal(hand.Transform.Position.X, newest.Position.X, 4);
        }
    }

    sealed class Steps : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() => Seen.Add("update");
        protected internal override void LateUpdate() => Seen.Add("late");
        public System.Collections.IEnumerator Sequence()
        {
            // Yields before logging, so starting the sequence adds no entry of its own.
            while (true) { yield return null; Seen.Add("sequence"); }
        }
    }

    sealed class AfterSequences(Steps log) : EngineSystem
    {
        protected internal override void AfterTimedSequences() => log.Seen.Add("system");
        protected internal override void AfterLateUpdate() => log.Seen.Add("after late");
    }

    [Fact]
    public void A_systems_step_after_timed_sequences_comes_between_them_and_LateUpdate()
    {
        var log = World.CreateObject("log").AddComponent<Steps>();
        Run.Step();
        log.StartCoroutine(log.Sequence());
        World.AddSystem(new AfterSequences(log));
        // Drops what the first frame logged; two further frames then show that the order repeats.
        log.Seen.Clear();
        Run.Step(2);
        Assert.Equal(["update", "sequence", "system", "late", "after late", "update", "sequence", "system", "late", "after late"], log.Seen);
    }
}

