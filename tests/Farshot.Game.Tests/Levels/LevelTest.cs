using Farshot.Engine;
using Farshot.Game.Mission.Autoplay;
using Farshot.Game.Scenes;
using Farshot.Game.Scenes.Levels;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Levels;

/// <summary>A gameplay scene built by its own builder for a stored mission, as the level list would start it.</summary>
public abstract class LevelTest : GameTest
{
    protected GameplayBuild G = null!;

    protected GameplayBuild Start(int levelNumber, bool bot = false, bool careless = false)
    {
        if (bot) Autoplay.Enable(World, careless);
        int scene = BuildList.StartMission(World, levelNumber);
        G = GameplayScenes.Build(World, scene);
        Run.Step();
        return G;
    }

    /// <summary>Lets the bot play until the mission is won or lost, or the game-time limit passes.</summary>
    protected BotReport Play(int levelNumber, bool careless = false, float limitSeconds = 600f)
    {
        Start(levelNumber, bot: true, careless: careless);
        var bot = G.Bot!;
        Run.StepUntil(() => bot.report.Finished || World.Time.GameTime > limitSeconds, (int)(limitSeconds * 60f) + 600);
        return bot.report;
    }

    protected static int Kills => GameManager.EnemiesKill;
}
