/*
 * Keeps mission counters and flags in statics, so they are reached without an instance and outlive
 * it. A new instance clears some of them in stages, through Awake, OnEnable and Start, while
 * ResetStatics clears them all.
 */
using Farshot.Engine;

namespace Farshot.Game.State;

/// <summary>Mission-wide state shared by every component of a gameplay scene; placing one in a scene resets the counters.</summary>
public class GameManager : Behaviour
{
    public static int collectAbleObjects;
    public static bool animalActive;
    public static int EnemiesKill;
    /// <summary>
    /// Untouched by the lifecycle methods, so the value carries over to the next instance until it
    /// is assigned or ResetStatics runs.
    /// </summary>
    public static int EnemiesToBeKilled;
    public static bool timer;
    public static float _TimeValues;
    public static bool PeopleKill;
    public static int HeadShots;
    public static int BodyShots;
    public static int BoCount;

    protected override void Awake()
    {
        HeadShots = 0;
        BodyShots = 0;
        BoCount = 0;
    }

    protected override void OnEnable()
    {
        // Runs at every enable, so switching the component off and on clears these two again.
        PeopleKill = false;
        collectAbleObjects = 0;
    }

    protected override void Start()
    {
        EnemiesKill = 0;
    }

    internal static void ResetStatics()
    {
        collectAbleObjects = 0;
        animalActive = false;
        EnemiesKill = 0;
        EnemiesToBeKilled = 0;
        timer = false;
        _TimeValues = 0f;
        PeopleKill = false;
        HeadShots = 0;
        BodyShots = 0;
        BoCount = 0;
    }
}
