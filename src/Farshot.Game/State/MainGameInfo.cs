/*
 * Keeps game state in mutable static fields, so a value outlives scene loads and is shared by all
 * code in the process. Each starting value stands twice, in the field's initialiser and in
 * ResetStatics, and the two must agree. StaticState.ResetAll calls ResetStatics by name, so a
 * field added here but left out there carries its value from one test into the next.
 */
namespace Farshot.Game.State;

/// <summary>Process-wide flags and counters; set once per process and never reset by the game.</summary>
public class MainGameInfo
{
    public static bool enemyReachedTarget = false;
    public static bool pauseFlag = false;
    public static float scr_horSpeed = 0f;
    public static float scr_verSpeed = 0f;
    public static float gameTime = 0f;
    public static int gameScore = 0;
    public static int killedNumber = 0;
    public static int currentMission = 0;
    public static int currentMissiontwo = 0;
    public static int currentMissionthree = 0;
    public static int currentMissionfour = 0;
    public static int currentBulletCount = 0;
    public static int maxLevelIndex = 0;
    public static int maxLevelIndextwo = 0;
    public static int maxLevelIndexthree = 0;
    public static int maxLevelIndexfour = 0;
    public static bool levelCompleteFlag = false;
    public static bool levelFailFlag = false;
    public static bool soundFlag = true;
    public static bool musicFlag = true;
    public static float health = 100f;
    public static bool isFired = false;
    public static bool leadboltFlag = false;
    public static bool missedObjective = false;
    public static bool hitRockFlag = false;

    /// <summary>Back to the initial values; only tests start a "new process" this way.</summary>
    internal static void ResetStatics()
    {
        // StaticState.ResetAll gets here before it runs the registered resets, so those callbacks
        // already see the starting values.
        enemyReachedTarget = false;
        pauseFlag = false;
        scr_horSpeed = 0f;
        scr_verSpeed = 0f;
        gameTime = 0f;
        gameScore = 0;
        killedNumber = 0;
        currentMission = 0;
        currentMissiontwo = 0;
        currentMissionthree = 0;
        currentMissionfour = 0;
        currentBulletCount = 0;
        maxLevelIndex = 0;
        maxLevelIndextwo = 0;
        maxLevelIndexthree = 0;
        maxLevelIndexfour = 0;
        levelCompleteFlag = false;
        levelFailFlag = false;
        // These two flags and health start at true, true and 100, so clearing them to the type's
        // default would not restore a new process.
        soundFlag = true;
        musicFlag = true;
        health = 100f;
        isFired = false;
        leadboltFlag = false;
        missedObjective = false;
        hitRockFlag = false;
    }
}
