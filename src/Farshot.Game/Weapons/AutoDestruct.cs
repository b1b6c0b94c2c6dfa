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
        yield return new WaitForSeconds(lifeCycle);
        Destroy(GameObject);
    }
}
