/*
 * Pins down the creeper's limits for seeing, attacking, being hurt and dying. Most tests use Meet,
 * which sets up a bare object tagged Player and a creeper, then run single frames and read the
 * creeper's agent, animator, audio and hit points. Damage is given between frames, because its
 * effects on the animator and on life appear only when the next frame runs. The last test uses the
 * real player from the fixture.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Tests.Player;

namespace Farshot.Game.Tests.Combatants;

public class CreeperTests : PlayerFixture
{
    /// <summary>A creeper at the origin facing +z with a stand-in player, on no navigation grid.</summary>
    (creeper C, GameObject Player) Meet(Vector3 playerAt, float viewangle = 60f)
    {
        var player = World.CreateObject("stand-in");
        player.Tag = "Player";
        player.Transform.Position = playerAt;
        var c = CreeperRig.Place(World, Vector3.Zero);
        c.viewangle = viewangle;
        return (c, player);
    }

    /// <summary>
    /// Rows lie on either side of each limit. At (10, 0) the player is exactly 90 degrees off the
    /// creeper's front and goes unseen; moving 0.2 forward makes it about 88.9 degrees, which is
    /// seen.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.5f, 20f, 60f, true)]
    [InlineData(0f, -0.5f, 20.01f, 60f, false)]
    [InlineData(10f, -0.5f, 0f, 90f, false)]
    [InlineData(10f, -0.5f, 0.2f, 90f, true)]
    public void The_creeper_sees_at_exactly_its_view_distance_but_not_at_exactly_its_view_angle(float x, float y, float z, float angle, bool seen)
    {
        var (c, _) = Meet(new Vector3(x, y, z), angle);
        Run.Step();
        // a chase runs, wandering walks
        Assert.Equal(seen ? c.runspeed : c.walkspeed, c.agent!.Speed);
    }

    [Fact]
    public void The_creeper_attacks_at_exactly_its_attack_distance()
    {
        var (c, _) = Meet(new Vector3(0f, -0.5f, 1.5f));
        Run.Step();
        Assert.True(c.animator!.GetBool("attack"));
        Assert.True(c.agent!.IsStopped);
    }

    [Fact]
    public void A_hit_raises_gethit_for_exactly_one_frame()
    {
        // Behind the creeper and 30 away, the player is out of sight, so only the hit can change
        // anything.
        var (c, _) = Meet(new Vector3(0f, 0f, -30f));
        Run.Step();
        c.Damage(10f);
        Run.Step();
        Assert.True(c.animator!.GetBool("gethit"));
        Run.Step();
        Assert.False(c.animator.GetBool("gethit"));
    }

    [Fact]
    public void A_hit_that_leaves_0_kills_on_the_next_frame_and_a_hit_at_0_still_hurts()
    {
        var (c, _) = Meet(new Vector3(0f, 0f, -30f));
        Run.Step();
        c.Damage(100f);
        Assert.Equal(0f, c.hitpoints);
        Assert.True(c.myaudio!.IsPlaying);
        c.myaudio.Stop();
        c.Damage(5f); // arrives at exactly 0: the growl still plays
        Assert.True(c.myaudio.IsPlaying);
        Assert.False(c.IsDestroyed);
        Run.Step();
        Assert.True(c.IsDestroyed);
        Assert.NotNull(World.Find("Creeper body"));
    }

    [Fact]
    public void The_growl_just_played_is_not_drawn_again_next()
    {
        var (c, _) = Meet(new Vector3(0f, 0f, -30f));
        Run.Step();
        // Repeated because a random draw could avoid a repeat by luck. Twenty hits of 1 still
        // leave the creeper alive.
        for (int i = 0; i < 20; i++)
        {
            var last = c.hurtSounds[0];
            c.myaudio!.Stop();
            c.Damage(1f);
            Assert.NotSame(last, c.myaudio.Clip);
            Assert.Same(c.myaudio.Clip, c.hurtSounds[0]);
        }
    }

    [Fact]
    public void Its_attack_clip_claws_the_player_for_50_at_each_blow()
    {
        // Regeneration is off so that the loss is made up of blows only: at least two in 2.05
        // seconds, and always a multiple of 50.
        Standing(pc => pc.regen = 0f);
        var c = CreeperRig.Place(World, new Vector3(0f, 0f, 1.2f), 180f);
        float before = Pc.hitpoints;
        Run.StepSeconds(2.05f);
        float lost = before - Pc.hitpoints;
        Assert.True(lost >= 100f, $"lost {lost}");
        Assert.Equal(0f, lost % 50f);
        Assert.True(c.animator!.GetBool("attack"));
    }
}
