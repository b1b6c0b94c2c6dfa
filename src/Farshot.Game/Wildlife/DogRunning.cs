using Farshot.Engine;

namespace Farshot.Game.Wildlife;

/// <summary>The attack dog. Its chase and bite come with the wildlife work; the hit entry points are here so the
/// player's gun can already reach a dog.</summary>
public class DogRunning : Behaviour
{
    /// <summary>A hit on the body.</summary>
    public void OnDamageBody(float damage) { }

    /// <summary>A hit on the head; the amount is ignored.</summary>
    public void OnDamageHead(float damage) { }
}
