/*
 * Mirrors the mission's state into the world's RunNotes, writing a value only when it differs from
 * the last one written. LateUpdate reads the controller's panels, the static GameManager counters
 * and the stored coins, and compares them with the private fields. It does nothing until
 * controller is set, which MissionScreens.Build does as it adds the component.
 */
using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>
/// Puts the mission's state on the headless summary line: mission=briefing|playing|paused|won|failed, kills=3/7,
/// coins earned, body and head shots, and the fail reason.
/// </summary>
public class MissionNotes : Behaviour
{
    public PlayerControll? controller;

    string _state = "";
    /// <summary>
    /// Starting at -1 makes a count of 0 differ, so the first pass writes it.
    /// </summary>
    int _kills = -1, _target = -1, _body = -1, _head = -1;
    float _coins = float.NaN;
    string _reason = "";

    protected override void LateUpdate()
    {
        if (controller == null) return;
        var notes = RunNotes.Of(World);
        string state = State(controller);
        if (state != _state) notes.Set("mission", _state = state);
        if (GameManager.EnemiesKill != _kills || GameManager.EnemiesToBeKilled != _target)
        {
            _kills = GameManager.EnemiesKill; _target = GameManager.EnemiesToBeKilled;
            notes.Set("kills", _kills, _target);
        }
        float coins = Prefs.GetFloat(PrefKeys.CoinCollectedEnm);
        if (coins != _coins) notes.Set("coins", _coins = coins);
        if (GameManager.BodyShots != _body) notes.Set("body_shots", _body = GameManager.BodyShots);
        if (GameManager.HeadShots != _head) notes.Set("head_shots", _head = GameManager.HeadShots);
        // Outside the failed state this is empty, and an empty reason is not sent, so the last
        // reason written stays.
        string reason = state == "failed" ? (controller._FailReasionText?.Text ?? "").Trim() : "";
        if (reason != _reason && reason.Length > 0) notes.Set("reason", _reason = reason);
    }

    static string State(PlayerControll pc)
    {
        // The first active panel in this order decides.
        if (pc.Completepenal is { ActiveSelf: true }) return "won";
        if (pc.FailPenal is { ActiveSelf: true }) return "failed";
        if (pc.PausePenal is { ActiveSelf: true }) return "paused";
        if (pc.Displaypenal is { ActiveSelf: true }) return "briefing";
        return "playing";
    }
}
