using System.Globalization;

namespace Farshot.Game.Mission.Autoplay;

/// <summary>How a bot's mission went.</summary>
public sealed class BotReport
{
    public string Outcome = "playing";
    public string Reason = "";
    public int Kills, Target, Shots, HeadShots, BodyShots;
    public float Coins, GameTime;

    public bool Won => Outcome == "won";
    public bool Finished => Outcome is "won" or "failed";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"bot={Outcome} kills={Kills}/{Target} coins={Coins} shots={Shots} head_shots={HeadShots} game_time={GameTime:0.0}s{(Reason.Length > 0 ? $" reason=\"{Reason}\"" : "")}");
}
