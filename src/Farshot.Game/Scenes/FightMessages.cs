using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Scenes;

/// <summary>
/// The messages a fight sends by name. A level resolves them for all its behaviours when it loads: the first
/// "Damage" to a soldier, or the first gun switch, would otherwise look up and compile its receivers mid-fight.
/// </summary>
public static class FightMessages
{
    public static void Prepare(World w)
    {
        var roots = w.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // shots, blows, claws and blasts
            root.PrepareMessage<float>("Damage");
            root.PrepareMessage<Vector3>("hitvector");
            root.PrepareMessage<float>("dorecoil");
            // the guns' own children: the selector's switches, pick-ups, throws and blows
            root.PrepareMessage("doNormal");
            root.PrepareMessage("doRetract");
            root.PrepareMessage<int>("pickAmmo");
            root.PrepareMessage("throwstuff");
            root.PrepareMessage("melee");
        }
    }
}
