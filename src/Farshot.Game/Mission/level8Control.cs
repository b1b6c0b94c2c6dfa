using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>Sends the second wave once, at exactly four kills.</summary>
public class level8Control : Behaviour
{
    public GameObject? Enemies;
    public bool kill = true;

    protected override void Update()
    {
        if (GameManager.EnemiesKill != 4 || !kill) return;
        Enemies?.SetActive(true);
        kill = false;
    }
}
