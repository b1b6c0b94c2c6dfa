using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Scenes;

namespace Farshot.Game;

/// <summary>Makes a world into the game: its build list and its start-up objects.</summary>
public static class GameSetup
{
    public static void Configure(World world)
    {
        BuildList.Register(world);
    }

    /// <summary>The program's one door into the game: the build list, the simulated services and where to start
    /// (the scene of the asked-for mission, or null for the build list's first).</summary>
    public static int? Configure(World world, GameOptions options)
    {
        // a game starts with fresh process-wide records, also when a run makes a second world (the soak's restarts)
        State.StaticState.ResetAll();
        Configure(world);
        SimulatedAds.Configure(world, options.Ads);
        // a mission named on the command line is the whole run; one picked in the menu leaves its result panel to the player
        if (options.Autoplay) Mission.Autoplay.Autoplay.Enable(world, quitWhenDone: options.Mission != null);
        return options.Mission is int mission ? BuildList.StartMission(world, mission) : null;
    }
}
