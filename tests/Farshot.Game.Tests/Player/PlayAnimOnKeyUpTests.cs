/*
 * Takes one effect through two rounds of holding and releasing Space by scripted input: it stays
 * hidden while the key is down, shows one step after the release, and hides again once its
 * particles are gone.
 */
using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class PlayAnimOnKeyUpTests : GameTest
{
    [Fact]
    public void Releasing_space_shows_the_effect_until_its_particles_die_and_again_next_time()
    {
        var effect = World.CreateObject("effect");
        var ps = effect.AddComponent<ParticleSystem>();
        // Emission ends at 0.3 s and a particle lives 0.4 s, so the last one dies near 0.7 s; the
        // check after 0.5 s must still find the effect shown.
        ps.Loop = false; ps.Duration = 0.3f; ps.Lifetime = 0.4f; ps.Rate = 50f;
        effect.SetActive(false);
        var relay = World.CreateObject("relay").AddComponent<PlayAnimOnKeyUp>();
        relay.mainProjectile = effect;
        relay.mainParticleSystem = ps;
        Run.Step(5);
        Assert.False(effect.ActiveSelf);

        for (int round = 0; round < 2; round++)
        {
            World.Input.Script.Hold(KeyCode.Space);
            Run.Step(3);
            Assert.False(effect.ActiveSelf);
            World.Input.Script.Release(KeyCode.Space);
            Run.Step();
            Assert.True(effect.ActiveSelf, $"round {round}: shown on release");
            Run.StepSeconds(0.5f);
            Assert.True(effect.ActiveSelf);
            Assert.True(Run.StepUntil(() => !effect.ActiveSelf, 120), $"round {round}: hidden once the particles died");
            Assert.Equal(0, ps.ParticleCount);
        }
    }
}
