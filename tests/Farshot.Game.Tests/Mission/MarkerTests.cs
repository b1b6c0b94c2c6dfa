/*
 * Tests the HUD markers in two layers. MarkerPlacement.For is called directly for the arithmetic:
 * on screen or not, position, distance and arrow angle. The manager tests then step a frame and
 * count the icons and arrows among the GUI draw commands. Both use a camera looking along +z from
 * the origin at a 1280 by 720 screen, so expected positions can be worked out by hand.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Platform.HudMarkers;

namespace Farshot.Game.Tests.Mission;

public class MarkerTests : GameTest
{
    /// <summary>
    /// The main camera tag is set because the manager is handed no camera by these tests.
    /// </summary>
    Camera Cam()
    {
        World.Screen.Resize(1280, 720);
        var go = World.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        var c = go.AddComponent<Camera>();
        c.FieldOfView = 60f;
        return c;
    }

    /// <summary>
    /// The offset is set to zero so that the marked point is the object's own position.
    /// </summary>
    static HudMarker Marker(World w, Vector3 at, string label = "")
    {
        var go = w.CreateObject("marked");
        go.Transform.Position = at;
        var m = go.AddComponent<HudMarker>();
        m.offset = Vector3.Zero;
        m.label = label;
        return m;
    }

    [Fact]
    public void A_marker_in_view_sits_on_its_objects_screen_point_with_its_distance()
    {
        var cam = Cam();
        var place = MarkerPlacement.For(cam, new Vector3(0, 0, 30), 1280, 720, 40);
        Assert.True(place.OnScreen);
        // A point straight ahead falls on the middle of the screen: 1280 / 2 = 640 and 720 / 2 =
        // 360.
        Assert.Equal(new Vector2(640, 360), place.Position);
        Assert.Equal(30f, place.Distance, 3);
        cam.WorldToScreenPoint(new Vector3(5, 2, 30), 1280, 720, out var expected);
        Assert.Equal(expected, MarkerPlacement.For(cam, new Vector3(5, 2, 30), 1280, 720, 40).Position);
    }

    /// <summary>
    /// The margin is 40, so markers are held at x 40 or 1240 and y 40 or 680. Screen y grows
    /// downwards, which makes 90 degrees point down and -90 up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -30f, 640f, 680f, 90f)]     // straight behind: bottom edge, pointing down
    [InlineData(-30f, 0f, -1f, 40f, -1f, 180f)]     // behind on the left: left edge, pointing left
    [InlineData(200f, 0f, 30f, 1240f, -1f, 0f)]     // far right, in front: right edge, pointing right
    [InlineData(0f, 100f, 20f, 640f, 40f, -90f)]    // high above: top edge, pointing up
    public void Off_screen_or_behind_it_is_held_at_the_edge_with_an_arrow_towards_the_object(float x, float y, float z, float px, float py, float arrow)
    {
        var cam = Cam();
        var place = MarkerPlacement.For(cam, new Vector3(x, y, z), 1280, 720, 40);
        Assert.False(place.OnScreen);
        Assert.Equal(px, place.Position.X, 1);
        // A py of -1 in the table means that only the side edge is fixed; y may then be anywhere
        // inside the margins.
        if (py >= 0) Assert.Equal(py, place.Position.Y, 1);
        else Assert.InRange(place.Position.Y, 40f, 680f);
        // the same direction, whichever way round the angle is written
        Assert.Equal(MathF.Cos(arrow * Mathf.Deg2Rad), MathF.Cos(place.ArrowDegrees * Mathf.Deg2Rad), 3);
        Assert.Equal(MathF.Sin(arrow * Mathf.Deg2Rad), MathF.Sin(place.ArrowDegrees * Mathf.Deg2Rad), 3);
    }

    [Fact]
    public void The_manager_draws_each_marker_and_hides_the_one_it_is_asked_to()
    {
        Cam();
        var manager = World.CreateObject("markers").AddComponent<HudMarkerManager>();
        var a = Marker(World, new Vector3(0, 0, 20), "A");
        var b = Marker(World, new Vector3(0, 0, -20), "B");
        Run.Step();
        Assert.Equal(2, Icons());
        // Both markers get an icon, but only B, behind the camera, needs an arrow.
        Assert.Equal(1, Arrows());
        Assert.Contains(World.Gui.Commands.ToArray(), c => c.Text == "A  20 m");

        HudMarkerManager.HideMarker(World, b);
        Run.Step();
        Assert.Equal(1, Icons());
        Assert.Equal(0, Arrows());
        Assert.True(manager.IsHidden(b));
        Assert.False(manager.IsHidden(a));
        Assert.Equal(0, World.Log.WarningCount);
    }

    [Fact]
    public void Hiding_a_marker_in_a_scene_without_a_manager_only_writes_a_warning()
    {
        Cam();
        var m = Marker(World, new Vector3(0, 0, 20));
        HudMarkerManager.HideMarker(World, m);
        Assert.Equal(1, World.Log.WarningCount);
        Assert.Contains(World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no marker manager"));
        // Hiding is kept by the manager, which answers IsHidden; with none in the scene the marker
        // stays switched on.
        Assert.True(m.Enabled && m.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Counting by texture leaves out the labels and any other drawing.
    /// </summary>
    int Icons() => World.Gui.Commands.ToArray().Count(c => c.Texture == HudArt.MarkerIcon);
    int Arrows() => World.Gui.Commands.ToArray().Count(c => c.Texture == HudArt.MarkerArrow);
}
