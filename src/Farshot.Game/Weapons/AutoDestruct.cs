using System.Collections;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>Removes its object a while after its first frame (impacts, casings, explosions).</summary>
public class AutoDestruct : Behaviour
{
    public float lifeCycle = 3f;

    protected override void Start() => StartCoroutine(nameof(SelfDestroy));

    public IEnumerator SelfDestroy()
    {
        // a wait of nothing still lets the first frame finish: the object goes on the next one
        if (lifeCycle <= 0f) yield return null;
        else yield return new WaitForSeconds(lifeCycle);
        Destroy(GameObject);
    }
}
