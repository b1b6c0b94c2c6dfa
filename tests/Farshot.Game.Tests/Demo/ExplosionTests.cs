/*
 * Follows one explosion copied from the scene's template from its burst, through the end of its
 * light flash, to its removal, with waits taken from the ExplosionBurst's own times.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Demo;

public class ExplosionTests : GameTest
{
    [Fact]
    public void An_explosion_bursts_flashes_dims_fades_and_clears_itself_away()
    {
        var template = HitPointDemoScene.ExplosionTemplate(World);
        var boom = World.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var systems = boom.GetComponentsInChildren<ParticleSystem>();
        var flash = boom.GetComponent<Light>()!;
        var burst = boom.GetComponent<ExplosionBurst>()!;
        Assert.Equal(2, systems.Count);
        Run.Step();
        foreach (var s in systems)
        {
            Assert.Equal(burst.Count, s.ParticleCount);
            Assert.Equal(0f, s.EndColor.A); // each particle fades to nothing
            Assert.False(s.IsPlaying); // one burst, no stream
        }
        Assert.True(flash.Intensity > 1f);
        Run.StepSeconds(burst.FlashTime);
        Assert.Equal(0f, flash.Intensity);
        // FlashTime has already passed, so only the rest of RemoveAfter is waited, with 0.05 s to
        // spare.
        Run.StepSeconds(burst.RemoveAfter - burst.FlashTime + 0.05f);
        Assert.True(boom.IsDestroyed);
        // Removal must hit the copy alone, since later explosions need the template.
        Assert.False(template.IsDestroyed);
    }
}
