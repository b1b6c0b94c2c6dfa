using Farshot.Game.Platform.Sniper;

namespace Farshot.Game.Combatants;

/// <summary>A head collider the sniper bullet reports its hits to.</summary>
public class Hit_Head : HittableSurface
{
}
