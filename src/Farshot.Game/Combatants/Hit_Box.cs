using Farshot.Game.Platform.Sniper;

namespace Farshot.Game.Combatants;

/// <summary>A body collider the sniper bullet reports its hits to.</summary>
public class Hit_Box : HittableSurface
{
}
