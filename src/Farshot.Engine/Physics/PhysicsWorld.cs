namespace Farshot.Engine;

/// <summary>The world's physics: bodies, contacts and queries. Stepped once per fixed step.</summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    public World World => _world;

    protected internal override void FixedStep(float dt) => StepBodies(dt);

    partial void OnStep(float dt);

    void StepBodies(float dt) => OnStep(dt);
}
