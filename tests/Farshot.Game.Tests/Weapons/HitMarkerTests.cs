/*
 * Checks that a marker's first hit of each kind draws four cross textures and allocates nothing on
 * the managed heap, once a different marker has shown and faded.
 */
using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

public class HitMarkerTests : GameTest
{
    HitMarker Marker(string name)
    {
        var m = World.CreateObject(name).AddComponent<HitMarker>();
        Run.Step();
        return m;
    }

    int Crosses() => World.Gui.Commands.ToArray().Count(c => c.Kind == GuiCommandKind.Texture);

    [Theory]
    [InlineData(HitKind.Body)]
    [InlineData(HitKind.Head)]
    [InlineData(HitKind.Kill)]
    public void A_first_hit_shows_its_cross_without_making_anything_once_another_marker_has_shown(HitKind kind)
    {
        // This marker goes through one full show and fade first, so one-time costs such as JIT
        // compilation fall before the byte counter is read.
        var warm = Marker("warm");
        warm.Hit(HitKind.Kill);
        Run.Step();
        Assert.Equal(4, Crosses());
        Run.StepSeconds(1f);
        Assert.Equal(0, Crosses());
        // a marker made with the HUD that has never shown: the fight's first hit
        var fresh = Marker("fresh");
        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Hit(kind);
        for (int i = 0; i < 10; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(fresh.Showing);
        Assert.Equal(4, Crosses());
        Assert.Equal(0, made);
    }
}
