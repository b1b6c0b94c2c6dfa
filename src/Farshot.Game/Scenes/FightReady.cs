using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Scenes;

/// <summary>What a scene with a fight makes when it loads, so that the fight itself makes nothing.</summary>
public static class FightReady
{
    public static void Prepare(World w, IEnumerable<Transform?> guns)
    {
        // the stock first: its copies are bodies and receivers too, for the messages and the contact room after it
        EffectStock.Fill(w, guns);
        FightMessages.Prepare(w);
        ContactRoom.Reserve(w);
        // every animation of the level, guns put away and stocked effects included, bound now
        AnimationRoom.Reserve(w);
    }
}
