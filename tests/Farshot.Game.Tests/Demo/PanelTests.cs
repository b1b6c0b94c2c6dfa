/*
 * Tests the camera, label and projectile panels by clicking and dragging at screen positions, then
 * reading what reached the camera script, the target, the turret and the shared templates. The
 * constructor builds a small scene by hand and wires each panel to the objects it controls. A
 * panel passes its settings on while frames run, so a test that sets a panel field directly has to
 * step once before checking the result. Layout is checked against the list of drawn GUI commands.
 * Mouse positions depend on that layout, so moving a control means changing both.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Platform;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Demo;

/// <summary>The three panels, driven by a scripted mouse on a 1280 × 720 screen.</summary>
public class PanelTests : GameTest
{
    const float W = 1280f, H = 720f;
    readonly HPScript _hp;
    readonly PlayerCollisionScript _pcs;
    readonly ProjectileShooterScript _shooter;
    readonly CameraScript _cs;
    readonly GUICameraScript _camPanel;
    readonly GUIHPParticleScript _labelPanel;
    readonly GUIProjectileSettingsScript _shotPanel;

    public PanelTests()
    {
        // The right-hand panels are placed from the screen width, so this must agree with the W
        // used in the mouse positions.
        World.Screen.Resize((int)W, (int)H);
        var cam = World.CreateObject("Main Camera");
        _cs = cam.AddComponent<CameraScript>();
        // Four views let the camera test tell a wrap from 0 to 3 apart from a plain step.
        for (int i = 0; i < 4; i++)
        {
            var v = World.CreateObject($"View{i}");
            v.Transform.Position = new Vector3(i * 3f, 2f, -8f);
            _cs.CameraViews.Add(v);
        }
        _hp = HitPointDemoScene.Target(World, new Vector3(0f, 1.2f, 0f));
        _pcs = _hp.GetComponent<PlayerCollisionScript>()!;
        // Turret and projectile panel share one template, which is how a damage set on the panel
        // gets into later shots.
        _shooter = HitPointDemoScene.Turret(World, new Vector3(0f, 0f, -14f), _hp.GameObject, HitPointDemoScene.ProjectileTemplate(World));
        var gui = World.CreateObject("GUI");
        _camPanel = gui.AddComponent<GUICameraScript>();
        _camPanel.CS = _cs;
        _labelPanel = gui.AddComponent<GUIHPParticleScript>();
        _labelPanel.HPP = HitPointDemoScene.LabelTemplate(World);
        _labelPanel.Player = _hp.GameObject;
        _shotPanel = gui.AddComponent<GUIProjectileSettingsScript>();
        _shotPanel.Projectile = HitPointDemoScene.ProjectileTemplate(World);
        _shotPanel.ProjectileShooter = _shooter.GameObject;
        // Parks the mouse off the screen so that the first frames touch no control.
        World.Input.Script.MousePosition = new Vector2(-100f, -100f);
        // Lets the scripts start and the panels draw, so a test can read Drawn() without stepping
        // first.
        Run.Step(2);
    }

    ScriptedInput Mouse => World.Input.Script;

    /// <summary>
    /// Press and release each get a frame of their own, so the GUI sees both halves of the click.
    /// The pointer stays on the button afterwards.
    /// </summary>
    void Click(float x, float y)
    {
        Mouse.MousePosition = new Vector2(x, y);
        Mouse.Hold(KeyCode.Mouse0);
        Run.Step();
        Mouse.Release(KeyCode.Mouse0);
        Run.Step();
    }

    /// <summary>Presses at one point, drags to another and lets go there.</summary>
    void Drag(Vector2 from, Vector2 to)
    {
        Mouse.MousePosition = from;
        Mouse.Hold(KeyCode.Mouse0);
        Run.Step();
        // Moves in four equal parts with a frame for each; at i = 4 the pointer is exactly on the
        // end point, so the slider's final value is exact.
        for (int i = 1; i <= 4; i++) { Mouse.MousePosition = Vector2.Lerp(from, to, i / 4f); Run.Step(); }
        Mouse.Release(KeyCode.Mouse0);
        Run.Step();
        Mouse.MousePosition = new Vector2(-100f, -100f);
    }

    /// <summary>
    /// Reads the template that the turret copies, so no shot has to be fired.
    /// </summary>
    float DamageOfNextShot() => HitPointDemoScene.ProjectileTemplate(World).GetComponent<ProjectileScript>()!.Damage;

    List<(GuiCommandKind Kind, Rect Rect, string? Text)> Drawn()
    {
        // Tuples compare by value, so one Assert.Contains can match kind, rectangle and text
        // together.
        var list = new List<(GuiCommandKind, Rect, string?)>();
        foreach (var c in World.Gui.Commands) list.Add((c.Kind, c.Rect, c.Text));
        return list;
    }

    /// <summary>
    /// Halves go to the even neighbour on both sides of zero: 2.5 gives 2 and 3.5 gives 4, while
    /// 9.6 simply rounds to 10.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-7.3f, -7f)]
    [InlineData(9.6f, 10f)]
    public void The_damage_setting_reaches_the_projectiles_as_a_whole_number_halves_to_even(float setting, float damage)
    {
        _shotPanel.Damage = setting;
        Run.Step();
        Assert.Equal(damage, DamageOfNextShot());
    }

    [Fact]
    public void Dragging_the_damage_slider_to_five_eighths_gives_2_point_5_and_shots_of_2()
    {
        // -10 at the left end, 10 at the right: 62.5 of its 100 pixels is 2.5
        float y = 200f + 12f;
        // The value follows the pointer's position on the track, not the distance dragged: -10 +
        // 20 × 0.625 is 2.5, wherever the press began. The height is about the middle of the
        // 25-pixel row that starts at 200.
        Drag(new Vector2(W - 130f + 10f, y), new Vector2(W - 130f + 62.5f, y));
        Assert.Equal(2.5f, _shotPanel.Damage, 3);
        Assert.Equal(2f, DamageOfNextShot());
    }

    [Fact]
    public void Dragging_the_rate_slider_right_makes_the_turret_fire_faster()
    {
        float y = 160f + 12f;
        // Rate is the number of seconds between shots, so the track runs from 0.75 at the left
        // down to 0.05 at the right, and a smaller value means faster fire.
        Drag(new Vector2(W - 80f, y), new Vector2(W - 130f, y));
        Assert.Equal(0.75f, _shotPanel.Rate, 4);
        Assert.Equal(0.75f, _shooter.Rate, 4);
        int before = Shots(3f);

        Drag(new Vector2(W - 130f, y), new Vector2(W - 30f, y));
        Assert.Equal(0.05f, _shotPanel.Rate, 4);
        Assert.Equal(0.05f, _shooter.Rate, 4);
        int after = Shots(3f);

        // Three seconds at 0.75 s make about 4 shots, and at 0.05 s about 60, so a factor of eight
        // leaves room for frame timing.
        Assert.InRange(before, 3, 5);
        Assert.True(after > before * 8, $"{before} shots slow, {after} fast");
    }

    int Shots(float seconds)
    {
        // A shot shows as a change of LastShotTime. Two shots within one frame would count as one,
        // so the count holds only for gaps longer than a frame.
        float last = _shooter.LastShotTime;
        int n = 0;
        float end = World.Time.GameTime + seconds;
        while (World.Time.GameTime < end)
        {
            Run.Step();
            if (_shooter.LastShotTime != last) { n++; last = _shooter.LastShotTime; }
        }
        return n;
    }

    [Fact]
    public void Camera_buttons_step_through_the_views_and_wrap_round()
    {
        Assert.Equal(0, _cs.CameraViewNum);
        Click(W - 140f + 25f, 52f); // "<--" from the first view
        Assert.Equal(3, _cs.CameraViewNum);
        Click(W - 90f + 25f, 52f); // "-->" from the last
        Assert.Equal(0, _cs.CameraViewNum);
        Click(W - 90f + 25f, 52f);
        Click(W - 90f + 25f, 52f);
        Assert.Equal(2, _cs.CameraViewNum);
        var drawn = Drawn();
        Assert.Contains((GuiCommandKind.Box, new Rect(W - 150, 10, 140, 70), (string?)""), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(W - 140, 20, 100, 25), (string?)"Camera"), drawn);
        Assert.Contains((GuiCommandKind.Button, new Rect(W - 140, 40, 50, 25), (string?)"<--"), drawn);
        Assert.Contains((GuiCommandKind.Button, new Rect(W - 90, 40, 50, 25), (string?)"-->"), drawn);
    }

    [Fact]
    public void Label_style_buttons_cycle_through_four_styles_and_set_the_targets_style()
    {
        Assert.Equal(EnumChangeHPType.Normal, _pcs.ChangeHPType);
        Assert.Equal("Default Color & Force", _labelPanel.HPParticleTypeName);
        // Going back from 0 wraps to 3 and then counts down, so four clicks visit the four styles
        // and end where they began.
        var expected = new[]
        {
            (3, EnumChangeHPType.CustomColorandForce, "Custom Color & Force"),
            (2, EnumChangeHPType.CustomForce, "Custom Force"),
            (1, EnumChangeHPType.CustomColor, "Custom Color"),
            (0, EnumChangeHPType.Normal, "Default Color & Force"),
        };
        foreach (var (n, style, name) in expected)
        {
            Click(45f, 152f); // "<--"
            // Gives the panel one more frame with the new number before the target's style and the
            // drawn name are read.
            Run.Step();
            Assert.Equal(n, _labelPanel.ChangeHPType);
            Assert.Equal(style, _pcs.ChangeHPType);
            Assert.Equal(name, _labelPanel.HPParticleTypeName);
            Assert.Contains((GuiCommandKind.Label, new Rect(20, 120, 200, 25), (string?)name), Drawn());
        }
        // Three clicks forward go from 0 to 3, and the fourth wraps to 0.
        Click(95f, 152f); // "-->"
        Click(95f, 152f);
        Click(95f, 152f);
        Assert.Equal(3, _labelPanel.ChangeHPType);
        Click(95f, 152f);
        Assert.Equal(0, _labelPanel.ChangeHPType);
    }

    [Fact]
    public void The_colour_style_takes_the_sliders_red_green_blue_and_keeps_the_targets_alpha()
    {
        Assert.Equal((0.25f, 1f, 0f), (_labelPanel.CR, _labelPanel.CG, _labelPanel.CB));
        // An alpha of 0.4 differs from what the sliders could supply, so overwriting it would
        // show.
        _pcs.CustomColor = new Color(0.9f, 0.9f, 0.9f, 0.4f);
        _labelPanel.ChangeHPType = 1;
        Run.Step();
        Assert.Equal(new Color(0.25f, 1f, 0f, 0.4f), _pcs.CustomColor);
        // The track spans x 20 to 120. Rows are 25 high but only 20 apart, so they overlap; y 212
        // lies in the red row alone, which ends at 225, before green begins at 220 plus a margin.
        Drag(new Vector2(40f, 212f), new Vector2(120f, 212f)); // red to the right end
        Assert.Equal(1f, _labelPanel.CR, 4);
        Assert.Equal(new Color(1f, 1f, 0f, 0.4f), _pcs.CustomColor);
        Assert.Equal(EnumChangeHPType.CustomColor, _pcs.ChangeHPType);
        var drawn = Drawn();
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 180, 110, 25), (string?)"Color(RGB)"), drawn);
        foreach (var y in new[] { 200f, 220f, 240f }) Assert.Contains((GuiCommandKind.Slider, new Rect(20, y, 100, 25), (string?)null), drawn);
    }

    [Fact]
    public void The_force_styles_hand_their_force_and_scatter_to_the_target_from_their_own_rows()
    {
        _labelPanel.ChangeHPType = 2;
        Run.Step();
        Assert.Equal(new Vector3(0f, 250f, 0f), _pcs.CustomForce);
        Assert.Equal(50f, _pcs.CustomForceScatter);
        // In this style the scatter slider lies at this height, under its label at 260.
        Drag(new Vector2(60f, 292f), new Vector2(20f, 292f)); // scatter to its left end
        Assert.Equal(0f, _pcs.CustomForceScatter);
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 260, 110, 25), (string?)"Force Scatter"), Drawn());

        _labelPanel.ChangeHPType = 3;
        Run.Step();
        var drawn = Drawn();
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 180, 110, 25), (string?)"Color(RGB)"), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 260, 110, 25), (string?)"Force(xyz)"), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 340, 110, 25), (string?)"Force Scatter"), drawn);
        Assert.Contains((GuiCommandKind.Slider, new Rect(20, 360, 100, 25), (string?)null), drawn);
        // The same height that moved the scatter in style 2 now moves force x, because the colour
        // rows come first and push the force rows down by 80 pixels.
        Drag(new Vector2(70f, 292f), new Vector2(120f, 292f)); // force x to its right end
        // Only x changes; y keeps its 250, so a drag on one axis leaves the others alone.
        Assert.Equal(new Vector3(300f, 250f, 0f), _pcs.CustomForce);
        Assert.Equal(EnumChangeHPType.CustomColorandForce, _pcs.ChangeHPType);
    }

    [Fact]
    public void Fade_speed_slider_sets_the_label_templates_fade_speed()
    {
        // This is the template new labels are copied from, so the slider affects labels made
        // later.
        var fade = HitPointDemoScene.LabelTemplate(World).GetComponent<FloatingLabelFadeOut>()!;
        Assert.Equal(2.5f, fade.FadeSpeed);
        Drag(new Vector2(30f, 92f), new Vector2(120f, 92f));
        Assert.Equal(10f, _labelPanel.FadeSpeed, 4);
        Assert.Equal(10f, fade.FadeSpeed, 4);
        var drawn = Drawn();
        Assert.Contains((GuiCommandKind.Box, new Rect(10, 10, 150, H - 20), (string?)""), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 20, 200, 25), (string?)"HP Particle Settings"), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(20, 60, 200, 25), (string?)"FadeSpeed"), drawn);
    }

    [Fact]
    public void Projectile_panel_sits_in_the_top_right_corner()
    {
        var drawn = Drawn();
        Assert.Contains((GuiCommandKind.Box, new Rect(W - 150, 90, 140, 140), (string?)""), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(W - 140, 100, 500, 500), (string?)"Projectile Settings"), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(W - 140, 140, 500, 500), (string?)"Rate of Fire"), drawn);
        Assert.Contains((GuiCommandKind.Label, new Rect(W - 140, 180, 500, 500), (string?)"Damage | Heal"), drawn);
        // Before any input the panel must leave the starting values in place: damage -1 and a shot
        // every 0.25 s.
        Assert.Equal(-1f, DamageOfNextShot());
        Assert.Equal(0.25f, _shooter.Rate);
    }
}
