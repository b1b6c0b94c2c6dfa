using Farshot.Engine;

namespace Farshot.Game.Wildlife;

/// <summary>
/// The head or the body of an animal: passes the "Damage" a bullet sends up from what it hit on to the animal's
/// head or body entry. The rig points it at its animal.
/// </summary>
public class AnimalHitZone : Behaviour
{
    /// <summary>The animal's behaviour (a deer, crocodile or dog); held as a behaviour so copies of the animal point at their own.</summary>
    public Behaviour? animal;
    public bool head;

    public void Damage(float damage)
    {
        if (animal is not IAnimalHits hits) return;
        if (head) hits.OnDamageHead(damage);
        else hits.OnDamageBody(damage);
    }
}
