using Farshot.Engine;

namespace Farshot.Game.Player;

/// <summary>Shows an effect object when the space key is released and hides it again once its particles are gone.</summary>
public class PlayAnimOnKeyUp : Behaviour
{
    public GameObject? mainProjectile;
    public ParticleSystem? mainParticleSystem;

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Space) && mainProjectile != null)
        {
            bool wasActive = mainProjectile.ActiveSelf;
            mainProjectile.SetActive(true);
            // an effect that plays on waking plays again each time it is shown
            if (!wasActive && mainParticleSystem is { PlayOnAwake: true, IsAlive: false }) mainParticleSystem.Play();
        }
        if (mainParticleSystem != null && !mainParticleSystem.IsAlive) mainProjectile?.SetActive(false);
    }
}
