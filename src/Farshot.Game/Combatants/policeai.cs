using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>A police stand-in: it only keeps its navigation agent at hand.</summary>
public class policeai : Behaviour
{
    public NavMeshAgent? agent;
    public GameObject? target;
    public AnimationClip? run;
    public GameObject? goal;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();
}
