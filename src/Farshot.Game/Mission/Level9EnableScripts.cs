using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>Wakes the second group at four kills.</summary>
public class Level9EnableScripts : Behaviour
{
    public GameObject? Group2;

    protected override void Update()
    {
        if (GameManager.EnemiesKill == 4) Group2?.SetActive(true);
    }
}
