using Farshot.Engine;

namespace Farshot.Game.State;

/// <summary>The rules that change the saved progress outside any one component.</summary>
public static class SavedProgress
{
    public const float FirstRunCoins = 350f;

    /// <summary>Run each frame of a completed mission: raises "Playlevels" by one while it is not above the level index.</summary>
    public static void ApplyUnlockRule(PrefsStore prefs, int levelIndex)
    {
        int unlocked = prefs.GetInt(PrefKeys.Playlevels);
        if (levelIndex >= unlocked) prefs.SetInt(PrefKeys.Playlevels, unlocked + 1);
    }

    /// <summary>Run when a coin label is enabled: the first run gets 350 coins, once until the store is erased.</summary>
    public static void GrantFirstRunCoins(PrefsStore prefs)
    {
        if (prefs.GetInt(PrefKeys.Coinfirt) != 0) return;
        prefs.SetFloat(PrefKeys.CoinCollected, FirstRunCoins);
        prefs.SetInt(PrefKeys.Coinfirt, 2);
    }
}
