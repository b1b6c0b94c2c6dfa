namespace Farshot.Engine;

/// <summary>How much a fight may need of the physics world's own sets at once, for <see cref="PhysicsWorld.ReserveBodyRoom"/>.</summary>
/// <param name="TouchesPerShape">Shapes one shape touches: a casing or a limb on the ground's triangles.</param>
/// <param name="TouchesPerSquareMetre">Shapes lying on a square metre of scenery: the ground under a fight's fallen.</param>
/// <param name="LinksPerBody">Bodies one rigid body is linked to by joints and contacts.</param>
/// <param name="BodiesPerIsland">Bodies linked into one group that sleeps and wakes together.</param>
/// <param name="FallingShapes">Shapes swept at once so that falling fast they cannot pass through the ground.</param>
public readonly record struct BodyRoom(int TouchesPerShape, float TouchesPerSquareMetre, int LinksPerBody, int BodiesPerIsland, int FallingShapes);
