using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>An idle pose: plays its clip once on the first frame.</summary>
public class enemy : Behaviour
{
    public AnimationClip? idle;

    protected override void Start()
    {
        if (idle != null) GetComponent<Animation>()?.Play(idle.Name);
    }
}
