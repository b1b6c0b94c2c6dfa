using Farshot.Engine;

namespace Farshot.Engine.Tests;

/// <summary>A world and a headless runner at 60 frames a second.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly World World = new(new WorldOptions { Seed = 3 });
    protected readonly HeadlessRunner Run;

    protected WorldTest() => Run = new HeadlessRunner(World, 1f / 60f);

    public virtual void Dispose() => World.Dispose();
}
