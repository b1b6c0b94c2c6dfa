using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.Player;
using Farshot.Game.State;

namespace Farshot.Game.Scenes;

/// <summary>Stands in for the level set-up of a real mission: publishes the fixture's kill target and time limit.</summary>
public class FixtureLevel : Behaviour
{
    public int kills = 3;
    public float timeLimit = 90f;

    protected override void Awake()
    {
        GameManager.EnemiesToBeKilled = kills;
        GameManager._TimeValues = timeLimit;
    }
}

/// <summary>
/// Plays the fixture mission in game time: the win plan brings a target down every few seconds and counts the
/// kill, the death plan hurts the player until the player dies. Nothing happens while time stands still.
/// </summary>
public class FixtureScript : Behaviour
{
    public enum Plan { None, Win, Death }

    public Plan plan = Plan.Win;
    public GameObject[] targets = [];
    public PlayerControll? controller;
    public playercontroller? player;
    public float firstStep = 1.5f;
    public float interval = 2f;
    public float damagePerStep = 250f;

    float _next;
    int _down;

    public int TargetsDown => _down;

    protected override void Start() => _next = Time.GameTime + firstStep;

    protected override void Update()
    {
        if (plan == Plan.None || controller == null || controller.MissionOver || Time.TimeScale == 0f) return;
        if (Time.GameTime < _next) return;
        if (plan == Plan.Win) { _next = Time.GameTime + interval; KillNext(); return; }
        // blows close together, faster than the player heals
        _next = Time.GameTime + interval * 0.25f;
        if (player != null && !player.IsDestroyed) player.Damage(damagePerStep);
    }

    /// <summary>Brings the next standing target down and counts it as a kill.</summary>
    public void KillNext()
    {
        if (_down >= targets.Length) return;
        var t = targets[_down++];
        // it lies where it stood and leaves the radar
        t.Transform.Rotation = Rotation.Euler(-90f, t.Transform.EulerAngles.Y, 0f);
        t.Transform.Position += new System.Numerics.Vector3(0f, 0.2f, 0f);
        t.Tag = "Untagged";
        GameManager.EnemiesKill++;
    }
}
