using Farshot.Engine;
using Farshot.Game.Combatants;

namespace Farshot.Game.Platform.Npc;

/// <summary>The NPC kit's per-character brain. Its sensing, states and shooting come with the combatants work;
/// what the damage code reads of it is here so the weapons can already deliver hits.</summary>
public class NpcBrain : Behaviour
{
    /// <summary>The character's damage component, which takes the hits its body parts receive.</summary>
    public CharacterDamage? damageComponent;
}
