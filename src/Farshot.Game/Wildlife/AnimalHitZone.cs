using Farshot.Engine;

namespace Farshot.Game.Wildlife;

/// <summary>
/// The head or the body of an animal: passes the "Damage" a bullet sends up from what it hit on to the animal's
/// head or body entry. The rig points it at its animal.
/// </summary>
public class AnimalHitZone : Behaviour
{
    public IAnimalHits? animal;
    public bool head;

    public void Damage(float damage)
    {
        if (animal == null) return;
        if (head) animal.OnDamageHead(damage);
        else animal.OnDamageBody(damage);
    }
}
