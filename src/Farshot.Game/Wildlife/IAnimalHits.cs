namespace Farshot.Game.Wildlife;

/// <summary>What an animal's hit zones call: a hit on the body or on the head; and whether it is dead.</summary>
public interface IAnimalHits
{
    void OnDamageBody(float damage);
    void OnDamageHead(float damage);
    bool Dead { get; }
}
