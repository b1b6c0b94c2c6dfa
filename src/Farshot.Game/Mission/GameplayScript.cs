using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>
/// Turns a gameplay scene into the mission the level list chose: places the player, shows that mission's level
/// group and publishes its kill target and time limit, all at creation so the timer and the controller see them.
/// Every list is indexed by the global level index (0-9).
/// </summary>
public class GameplayScript : Behaviour
{
    public List<Transform?> playerPositions = new();
    public GameObject? PLayer;
    public List<GameObject?> LevelsIndex = new();
    public List<int> LevelEnemies = new();
    public List<float> TmerValue = new();
    public int LevelNo;

    protected override void Awake()
    {
        LevelNo = Prefs.GetInt(PrefKeys.Levelnumber);
        // a list too short for this level starts the mission with safe values instead of reading past its end
        GameManager._TimeValues = Entry(TmerValue, nameof(TmerValue), 0f);
        if (Entry(playerPositions, nameof(playerPositions), null) is { } start && PLayer != null)
            PLayer.Transform.Position = start.Position;
        Entry(LevelsIndex, nameof(LevelsIndex), null)?.SetActive(true);
        GameManager.EnemiesToBeKilled = Entry(LevelEnemies, nameof(LevelEnemies), 0);
    }

    T Entry<T>(List<T> list, string field, T fallback)
    {
        if (LevelNo >= 0 && LevelNo < list.Count) return list[LevelNo];
        Log.Error($"{Name} ({nameof(GameplayScript)}): {field} has {list.Count} entries, none for level index {LevelNo}");
        return fallback;
    }
}
