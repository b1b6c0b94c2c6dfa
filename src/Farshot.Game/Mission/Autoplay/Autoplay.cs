using System.Runtime.CompilerServices;
using Farshot.Engine;

namespace Farshot.Game.Mission.Autoplay;

/// <summary>Whether a world's gameplay scenes are played by the bot, and how.</summary>
public sealed class Autoplay
{
    public bool Careless;
    /// <summary>Ask the program to stop once the mission is won or lost.</summary>
    public bool QuitWhenDone;

    static readonly ConditionalWeakTable<World, Autoplay> ByWorld = new();

    public static Autoplay Enable(World world, bool careless = false, bool quitWhenDone = false)
    {
        var a = ByWorld.GetOrCreateValue(world);
        a.Careless = careless;
        a.QuitWhenDone = quitWhenDone;
        return a;
    }

    /// <summary>The gameplay scenes loaded from now on are the player's again.</summary>
    public static void Disable(World world) => ByWorld.Remove(world);

    public static Autoplay? Of(World world) => ByWorld.TryGetValue(world, out var a) ? a : null;
}
