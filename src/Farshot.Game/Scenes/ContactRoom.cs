using Farshot.Engine;

namespace Farshot.Game.Scenes;

/// <summary>
/// Room in the physics world for the touching pairs a level's fight makes (ragdolls falling, casings and dropped
/// guns landing), made when the level loads instead of grown the first time that many touch.
/// </summary>
public static class ContactRoom
{
    /// <summary>
    /// Pairs per body the level holds, hidden ones included: the busiest bot run (mission 10) peaks at about a third
    /// of a pair per body, so one each leaves room for a longer fight.
    /// </summary>
    public const int PairsPerBody = 1;

    /// <summary>
    /// What the fight needs of the physics world's own sets at once: a casing or a limb on eight of the ground's
    /// triangles; one fallen thing per square metre of ground under it; a limb's joints and what it lies on, twice
    /// over (the busiest bot run ends with 13 to 15 links on one body, differing from process to process as the
    /// order contacts are made in does); two ragdolls fallen across each other with the guns they dropped; a few
    /// ragdolls' limbs falling fast.
    /// </summary>
    public static readonly BodyRoom Room = new(TouchesPerShape: 8, TouchesPerSquareMetre: 1f, LinksPerBody: 32, BodiesPerIsland: 32, FallingShapes: 64);

    public static void Reserve(World w)
    {
        var bodies = new List<Rigidbody>();
        w.Scenes.Active.GetComponentsInScene(bodies, includeInactive: true);
        w.Physics.ReserveContacts(bodies.Count * PairsPerBody);
        w.Physics.ReserveBodyRoom(Room);
    }
}
