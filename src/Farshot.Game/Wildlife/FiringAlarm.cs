using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Wildlife;

/// <summary>
/// Where no mission script raises the alarm (the training range), the player's first pull of the trigger tells
/// the wildlife the player has fired. What the animals leave in the shared record is put back as it was when the
/// scene goes, so practice never carries into a mission.
/// </summary>
public class FiringAlarm : Behaviour
{
    public bool raised;

    bool _isFired, _hitRock, _missed, _escaped;
    int _killed;

    protected override void Awake()
    {
        _isFired = MainGameInfo.isFired;
        _hitRock = MainGameInfo.hitRockFlag;
        _missed = MainGameInfo.missedObjective;
        _escaped = MainGameInfo.enemyReachedTarget;
        _killed = MainGameInfo.killedNumber;
        // every visit starts with calm animals
        MainGameInfo.isFired = false;
        MainGameInfo.hitRockFlag = false;
    }

    protected override void Update()
    {
        if (raised || Time.TimeScale == 0f || !Input.GetButtonDown("Fire1")) return;
        raised = true;
        MainGameInfo.isFired = true;
    }

    protected override void OnDestroy()
    {
        MainGameInfo.isFired = _isFired;
        MainGameInfo.hitRockFlag = _hitRock;
        MainGameInfo.missedObjective = _missed;
        MainGameInfo.enemyReachedTarget = _escaped;
        MainGameInfo.killedNumber = _killed;
    }
}
