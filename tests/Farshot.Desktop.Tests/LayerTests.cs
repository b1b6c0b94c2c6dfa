using System.Reflection;

namespace Farshot.Desktop.Tests;

/// <summary>The line between the layers: the game sees only the engine, the engine never sees the window library.</summary>
public class LayerTests
{
    static string[] References(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name ?? "").ToArray();

    [Fact]
    public void Game_assembly_references_neither_raylib_nor_jitter()
    {
        var refs = References(typeof(Farshot.Game.GameSetup).Assembly);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Farshot.Engine", refs);
    }

    [Fact]
    public void Engine_assembly_does_not_reference_raylib()
    {
        var refs = References(typeof(Farshot.Engine.World).Assembly);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
