using Farshot.Engine;

namespace Farshot.Game.Wildlife;

/// <summary>The parts of one built animal, for levels and tests.</summary>
public sealed class AnimalBuild<T> where T : Behaviour, IAnimalHits
{
    public required GameObject Root { get; init; }
    public required T Behaviour { get; init; }
    public required Animator Animator { get; init; }
    public required AnimalHitZone Body { get; init; }
    public required AnimalHitZone Head { get; init; }
    public required GroundFollower Ground { get; init; }
    public required AnimalCarcass Carcass { get; init; }
    /// <summary>The dog's navigation agent, rigid body and voice; null on the other animals.</summary>
    public NavMeshAgent? Agent { get; init; }
    public Rigidbody? Rigidbody { get; init; }
    public AudioSource? Voice { get; init; }
}
