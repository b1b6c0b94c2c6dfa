namespace Farshot.Game.State;

/// <summary>Resets every process-wide record of the game, so tests can start as a fresh process would.</summary>
public static class StaticState
{
    static readonly List<Action> Resets = new();

    internal static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        GameManager.ResetStatics();
        MainGameInfo.ResetStatics();
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
