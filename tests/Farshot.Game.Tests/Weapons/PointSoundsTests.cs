/*
 * Checks the reuse of audio sources for impact sounds, by playing clips through PointSounds and
 * reading back its source count and the log of started sounds. One test compares a kept source
 * with a temporary one frame by frame, the other follows the sources through scene loads.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Tests.Player;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

public class PointSoundsTests : GameTest
{
    readonly SoundLog _heard = new();

    public PointSoundsTests() => World.Audio.Output = _heard;

    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 22050)]);

    [Fact]
    public void A_point_sound_plays_once_where_it_was_struck_like_a_temporary_source_and_its_source_serves_the_next_hit_when_it_is_over()
    {
        var clip = Clip("thud", 0.3f);
        var sounds = PointSounds.For(World);
        sounds.Play(clip, new Vector3(3f, 0f, 1f), 0.8f);
        var fresh = AudioSource.PlayClipAtPoint(World, clip, new Vector3(3f, 0f, 1f), 0.8f);
        // Single throws unless exactly one other source exists, so this line also proves that the
        // first Play made one.
        var kept = World.FindObjectsOfType<AudioSource>().Single(s => s != fresh);
        Assert.Equal(fresh.Transform.Position, kept.Transform.Position);
        Assert.Equal(fresh.Volume, kept.Volume);
        Assert.Equal(fresh.SpatialBlend, kept.SpatialBlend);
        Assert.Equal(fresh.Loop, kept.Loop);
        for (int f = 0; f < 30; f++)
        {
            Assert.Equal(fresh.IsPlaying, kept.IsPlaying);
            Run.Step();
        }
        Assert.False(kept.IsPlaying);
        Assert.Equal(2, _heard.Count(clip));

        // a second hit while one still sounds takes a new source; once both are over, the old ones serve again
        sounds.Play(clip, Vector3.Zero);
        sounds.Play(clip, Vector3.UnitX);
        // The first of these plays takes the idle source and the second finds it busy, which gives
        // two.
        Assert.Equal(2, sounds.Count);
        Run.StepSeconds(0.5f);
        sounds.Play(clip, Vector3.UnitZ);
        Assert.Equal(2, sounds.Count);
        // Two starts from the comparison above plus the three plays since.
        Assert.Equal(5, _heard.Count(clip));
    }

    [Fact]
    public void Sources_kept_for_a_level_go_with_it()
    {
        World.Scenes.LoadNow(Farshot.Game.Scenes.BuildList.StartMission(World, 1));
        var sounds = PointSounds.For(World);
        Assert.True(sounds.Count > 0, "the level kept no sources for its impacts");
        World.Scenes.LoadNow(Farshot.Game.Scenes.BuildList.Menu);
        // The same object outlives the scene change: it drops to zero and then makes a source
        // anew.
        Assert.Equal(0, sounds.Count);
        sounds.Play(Clip("thud", 0.1f), Vector3.Zero);
        Assert.Equal(1, sounds.Count);
    }
}
