using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>The level's wind, read by the sniper kit's manager when it starts.</summary>
public class AS_Environment : Behaviour
{
    public Vector3 WindSpeed;
}
