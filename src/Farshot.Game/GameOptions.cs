namespace Farshot.Game;

/// <summary>What the program's command line asks of the game.</summary>
public sealed class GameOptions
{
    /// <summary>The simulated ad networks: "on", "off" or "flaky".</summary>
    public string Ads { get; init; } = "on";
    /// <summary>Start this mission (1-10) the way the level list does.</summary>
    public int? Mission { get; init; }
    /// <summary>The bot plays the missions, and the run ends when one is won or lost.</summary>
    public bool Autoplay { get; init; }
}
