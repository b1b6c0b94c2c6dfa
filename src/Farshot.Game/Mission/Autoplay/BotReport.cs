/*
 * MissionBot refreshes these figures each frame; once Outcome turns from "playing" to "won" or
 * "failed", Finished makes it release its inputs.
 */
using System.Globalization;

namespace Farshot.Game.Mission.Autoplay;

/// <summary>How a bot's mission went.</summary>
public sealed class BotReport
{
    public string Outcome = "playing";
    public string Reason = "";
    public int Kills, Target, Shots, HeadShots, BodyShots;
    public float Coins, GameTime, Health;
    /// <summary>Kills made with the knife out.</summary>
    public int KnifeKills;

    public bool Won => Outcome == "won";
    public bool Finished => Outcome is "won" or "failed";

    /// <summary>
    /// Invariant culture keeps the decimal point, so 83.26 prints as "83.3s" anywhere; an empty
    /// reason is left out.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"bot={Outcome} kills={Kills}/{Target} coins={Coins} shots={Shots} head_shots={HeadShots} game_time={GameTime:0.0}s health={Health:0} knife_kills={KnifeKills}{(Reason.Length > 0 ? $" reason=\"{Reason}\"" : "")}");
}
