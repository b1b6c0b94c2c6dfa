using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>Chases its goal on the navigation grid, running.</summary>
public class enemyagent : Behaviour
{
    public Transform? goal;
    public AnimationClip? run;
    public enemyagent? eai;

    NavMeshAgent? _agent;
    Animation? _animation;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animation = GetComponent<Animation>();
    }

    protected override void Update()
    {
        if (goal != null && _agent != null) _agent.Destination = goal.Position;
        // a clip already playing carries on
        if (run != null && _animation != null && !_animation.IsPlaying(run.Name)) _animation.Play(run.Name);
    }
}
