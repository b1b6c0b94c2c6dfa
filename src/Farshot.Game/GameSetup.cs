using Farshot.Engine;
using Farshot.Game.Scenes;

namespace Farshot.Game;

/// <summary>Makes a world into the game: its build list and its start-up objects.</summary>
public static class GameSetup
{
    public static void Configure(World world)
    {
        BuildList.Register(world);
    }
}
