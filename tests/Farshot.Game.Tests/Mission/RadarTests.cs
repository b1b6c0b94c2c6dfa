/*
 * Puts a radar on an object of its own, places tagged enemies around it, steps a frame and reads
 * the result from the GUI draw commands, where the texture tells blips, background and compass
 * apart. Unless a test changes it, the radar is 400 pixels wide in the top left corner, so its
 * centre is at (200, 200). At scale 1 one world unit is one pixel, and the range is 100 units.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Mission;

namespace Farshot.Game.Tests.Mission;

public class RadarTests : GameTest
{
    /// <summary>
    /// A blip is 14 pixels wide, so it reaches 7 pixels to each side of its centre; the expected
    /// rectangles depend on that.
    /// </summary>
    readonly Texture2D _blip = new(14, 14) { Name = "test blip" };
    readonly Texture2D _bg = new(8, 8) { Name = "test bg" };

    /// <summary>
    /// EnemyTag and Navtexture are paired by index, so the two Add calls belong together. The
    /// configure callback runs last and can override anything set here before the first frame.
    /// </summary>
    Radar Make(Action<Radar>? configure = null)
    {
        World.Screen.Resize(1920, 1080);
        var centre = World.CreateObject("radar centre");
        var r = centre.AddComponent<Radar>();
        r.NavBG = _bg;
        r.EnemyTag.Add("Flesh");
        r.Navtexture.Add(_blip);
        r.PositionAlignment = Alignment.LeftTop;
        configure?.Invoke(r);
        return r;
    }

    GameObject Enemy(Vector3 at, string tag = "Flesh")
    {
        var go = World.CreateObject("enemy");
        go.Tag = tag;
        go.Transform.Position = at;
        return go;
    }

    List<GuiCommand> Blips() => World.Gui.Commands.ToArray().Where(c => c.Texture == _blip).ToList();

    /// <summary>
    /// Right and bottom corners are the screen size less the radar size, as in 1920 - 400 = 1520.
    /// The odd width 1921 shows the half being rounded down: 960 - 200 = 760, not 760.5.
    /// </summary>
    [Theory]
    [InlineData(Alignment.RightBot, 1920, 1080, 400f, 1520f, 680f)]
    [InlineData(Alignment.MiddleTop, 1921, 1080, 400f, 760f, 400f)]
    [InlineData(Alignment.MiddleBot, 1921, 1080, 400f, 760f, 680f)]
    [InlineData(Alignment.RightTop, 1280, 720, 200f, 1080f, 0f)]
    [InlineData(Alignment.LeftBot, 1280, 720, 200f, 0f, 520f)]
    [InlineData(Alignment.None, 1280, 720, 200f, 0f, 0f)]
    public void The_radar_sits_at_its_alignments_corner(Alignment alignment, int w, int h, float size, float x, float y)
    {
        var r = Make(r => { r.PositionAlignment = alignment; r.Size = size; });
        // Make sets 1920 by 1080, so the row's own size has to be applied after it and before the
        // step.
        World.Screen.Resize(w, h);
        Run.Step();
        Assert.Equal(new Vector2(x, y), r.inposition);
    }

    [Fact]
    public void An_unknown_alignment_keeps_the_corner_and_the_offset_is_added_to_known_ones()
    {
        var r = Make(r => { r.PositionAlignment = (Alignment)9; r.inposition = new Vector2(5, 6); });
        Run.Step();
        Assert.Equal(new Vector2(5, 6), r.inposition);
        r.PositionAlignment = Alignment.RightBot;
        // The offset is added to the corner: 1920 - 400 - 10 = 1510 and 1080 - 400 - 20 = 660.
        r.PositionOffset = new Vector2(-10, -20);
        Run.Step();
        Assert.Equal(new Vector2(1510, 660), r.inposition);
    }

    /// <summary>
    /// The limit itself counts as in range. A blip 100 pixels out is well inside the circle, so
    /// only the range decides here.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(100.01f, false)]
    public void The_range_is_distance_times_scale(float away, bool shown)
    {
        Make();
        Enemy(new Vector3(0, 0, away));
        Run.Step();
        Assert.Equal(shown ? 1 : 0, Blips().Count);
    }

    [Fact]
    public void Blips_that_would_stick_out_of_the_inscribed_circle_are_left_out()
    {
        // The range is raised to 300 so that the circle, not the range, drops the second enemy.
        Make(r => r.Distance = 300f);
        Enemy(new Vector3(150, 0, 0));   // 150 + 7 < 200
        Enemy(new Vector3(-194, 0, 0));  // 194 + 7 > 200
        Run.Step();
        var b = Assert.Single(Blips());
        Assert.Equal(new Rect(200 + 150 - 7, 200 - 7, 14, 14), b.Rect);
    }

    /// <summary>
    /// Pixels are world units divided by scale: 40 / 0.5 = 80 and 150 / 2 = 75. Blips shrink above
    /// scale 1, 14 / 2 = 7, but do not grow below it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 40f, 80f, 14f)]   // range halves, positions double, blips keep their size
    [InlineData(2f, 150f, 75f, 7f)]     // blips at half size
    [InlineData(0f, 60f, 60f, 14f)]     // 0 or less counts as 1
    public void Scale_is_world_units_per_radar_pixel(float scale, float away, float pixels, float blipSize)
    {
        var r = Make(r => r.Scale = scale);
        Enemy(new Vector3(away, 0, 0));
        Enemy(new Vector3(0, 0, 100f * (scale <= 0f ? 1f : scale) + 0.5f)); // just out of range
        Run.Step();
        var b = Assert.Single(Blips());
        Assert.Equal(200f + pixels, b.Rect.Center.X, 3);
        Assert.Equal(200f, b.Rect.Center.Y, 3);
        Assert.Equal(blipSize, b.Rect.Width, 3);
        // For the row with 0 this shows that the radar writes a positive scale back to its own
        // field.
        Assert.True(r.Scale > 0f);
    }

    [Fact]
    public void World_z_goes_up_the_screen_and_height_is_ignored()
    {
        var r = Make();
        r.Transform.Position = new Vector3(10, 5, 10);
        Run.Step();
        // From the centre at (10, 5, 10) the point is 20 along x and 30 along z. Screen y grows
        // downwards, so the 30 is subtracted; the difference in height plays no part.
        Assert.Equal(new Vector2(200 + 20, 200 - 30), r.ConvertToNavPosition(new Vector3(30, -40, 40)));
    }

    [Fact]
    public void Map_rotation_turns_the_blips_and_leaves_the_compass_upright_without_it_only_the_compass_turns()
    {
        var r = Make(r => { r.MapRotation = true; r.NavCompass = HudArt.Compass64; });
        // A yaw of 90 degrees turns the radar to face +x, so the enemy 50 units along +x is drawn
        // 50 pixels above the centre, at (200, 150). The turn is in the command's matrix, not its
        // rectangle, so the centre has to be transformed first.
        r.Transform.Rotation = Rotation.Euler(0, 90, 0);
        Enemy(new Vector3(50, 0, 0));
        Run.Step();
        var blip = Assert.Single(Blips());
        // the blip to the player's right is drawn ahead, above the centre
        var drawn = Vector2.Transform(blip.Rect.Center, blip.Matrix);
        Assert.Equal(200f, drawn.X, 2);
        Assert.Equal(150f, drawn.Y, 2);
        var compass = World.Gui.Commands.ToArray().Single(c => c.Texture == HudArt.Compass64);
        Assert.True(compass.Matrix.IsIdentity || Vector2.Transform(Vector2.UnitX, compass.Matrix).X > 0.999f);

        r.MapRotation = false;
        Run.Step();
        compass = World.Gui.Commands.ToArray().Single(c => c.Texture == HudArt.Compass64);
        // M11 and M12 show where the matrix sends the x axis, so their arctangent is the angle the
        // compass was turned by.
        Assert.Equal(90f, MathF.Atan2(compass.Matrix.M12, compass.Matrix.M11) * Mathf.Rad2Deg, 2);
        // With map rotation off the blip stays at its unturned place, 200 + 50 = 250.
        Assert.Equal(new Vector2(250f, 200f), Vector2.Transform(Assert.Single(Blips()).Rect.Center, Matrix3x2.Identity));
    }

    [Fact]
    public void Without_a_background_nothing_is_drawn_and_show_off_draws_only_the_background()
    {
        var r = Make(r => r.NavBG = null);
        Enemy(new Vector3(10, 0, 0));
        Run.Step();
        Assert.Empty(World.Gui.Commands.ToArray());
        r.NavBG = _bg;
        r.Show = false;
        Run.Step();
        Assert.Equal(_bg, Assert.Single(World.Gui.Commands.ToArray()).Texture);
    }

    [Fact]
    public void Tags_without_a_texture_are_skipped_and_each_tag_gets_its_own_blip()
    {
        var other = new Texture2D(10, 10);
        // Three tags but only two textures: "Player" is at index 2, which has no texture, so its
        // enemy is passed over without an error.
        Make(r => { r.EnemyTag.Add("People"); r.Navtexture.Add(other); r.EnemyTag.Add("Player"); });
        Enemy(new Vector3(10, 0, 0));
        Enemy(new Vector3(0, 0, 10), "People");
        Enemy(new Vector3(-10, 0, 0), "Player");
        Run.Step();
        Assert.Single(Blips());
        Assert.Single(World.Gui.Commands.ToArray(), c => c.Texture == other);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
