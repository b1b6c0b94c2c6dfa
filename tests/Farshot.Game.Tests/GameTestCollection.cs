using Farshot.Engine;
using Farshot.Game;
using Farshot.Game.State;

namespace Farshot.Game.Tests;

/// <summary>Game tests share process-wide records, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection;

/// <summary>Base of game tests: fresh statics, a world with the game's build list, a headless runner.</summary>
[Collection("game")]
public abstract class GameTest : IDisposable
{
    protected readonly World World;
    protected readonly HeadlessRunner Run;

    protected GameTest(string? dataDir = null)
    {
        StaticState.ResetAll();
        World = new World(new WorldOptions { Seed = 7, DataDirectory = dataDir });
        GameSetup.Configure(World);
        Run = new HeadlessRunner(World, 1f / 60f);
    }

    public virtual void Dispose()
    {
        World.Dispose();
        StaticState.ResetAll();
    }
}
