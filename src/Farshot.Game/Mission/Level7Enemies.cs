using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>Brings the reinforcements in once two soldiers are down.</summary>
public class Level7Enemies : Behaviour
{
    public List<GameObject?> EnemeiesKil = new();

    protected override void Update()
    {
        if (GameManager.EnemiesKill != 2) return;
        foreach (var go in EnemeiesKil) go?.SetActive(true);
    }
}
