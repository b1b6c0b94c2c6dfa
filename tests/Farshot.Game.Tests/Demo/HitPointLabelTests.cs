/*
 * Checks the floating label that a change of hit points throws off: its text, colour, push,
 * facing, size on screen, fade and removal. The constructor sets up a camera and a target, and the
 * tests call ChangeHP on that target directly, with no projectile involved. Labels are copies of
 * one shared template, so a test that edits the template affects labels made afterwards. The
 * expected random scatter is worked out separately from a generator with the same seed, which
 * holds only while the world has drawn no numbers before the change.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Platform;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Demo;

public class HitPointLabelTests : GameTest
{
    readonly GameObject _camera;
    readonly HPScript _hp;

    public HitPointLabelTests()
    {
        _camera = World.CreateObject("Main Camera");
        // Distances in the size test count from here: a label at z 10 and the same height is 18
        // away.
        _camera.Transform.Position = new Vector3(0f, 1f, -8f);
        _hp = HitPointDemoScene.Target(World, Vector3.Zero);
        // no drag, so a label's speed after one step shows the push exactly
        HitPointDemoScene.LabelTemplate(World).GetComponent<Rigidbody>()!.Drag = 0f;
    }

    /// <summary>
    /// Recognises labels by their fade script. The template is not in the list, as the
    /// Assert.Single calls rely on.
    /// </summary>
    List<GameObject> Labels() => World.FindObjectsOfType<FloatingLabelFadeOut>().ConvertAll(f => f.GameObject);

    static TextMesh Text(GameObject label) => label.Transform.Find("HPLabel")!.GameObject.GetComponent<TextMesh>()!;

    /// <summary>The push a label gets, from the speed it has after the next physics step (mass 1, no drag).</summary>
    Vector3 PushOf(GameObject label)
    {
        // A force on mass 1 adds force times step to the speed, so dividing by the step gives it
        // back: with a step of 0.02 s, 200 gives a speed of 4, and 4 / 0.02 is 200. If the label
        // never moves, the result is zero and the caller's comparison fails.
        var rb = label.GetComponent<Rigidbody>()!;
        Run.StepUntil(() => rb.Velocity != Vector3.Zero, 5);
        return rb.Velocity / World.Time.FixedDeltaTime;
    }

    /// <summary>The three scatter draws the next label will get, from a copy of the world's generator.</summary>
    static Vector3 Scatter(int seed, int skip, float s)
    {
        var r = new RandomSource(seed);
        for (int i = 0; i < skip; i++) r.NextUInt();
        // Arguments are evaluated left to right, so the draws go to x, y and z in that order;
        // another order would predict a different push.
        return new Vector3(r.Range(-s, s), r.Range(-s, s), r.Range(-s, s));
    }

    static readonly Color Gold = new(1f, 0.8f, 0f, 0.6f);

    /// <summary>
    /// The first number selects the ChangeHP overload in the test's switch. Rows without a force
    /// expect the target's default push, 1 upwards with 0.5 scatter. A colour passed in wins over
    /// the sign, so "2" in overload 6 is gold, not green.
    /// </summary>
    public static TheoryData<int, string, float, float, float, float, float, float, string> Overloads => new()
    {
        // overload, delta, expected colour (r g b a), force y, scatter, text
        { 1, "-3", 1, 0, 0, 1, 1f, 0.5f, "-3" },
        { 1, "5", 0, 1, 0, 1, 1f, 0.5f, "+5" },
        { 1, "0", 1, 0, 0, 1, 1f, 0.5f, "0" },
        { 1, "2.5", 0, 1, 0, 1, 1f, 0.5f, "+2.5" },
        { 2, "-4", 1, 0.8f, 0, 0.6f, 1f, 0.5f, "-4" },
        { 3, "7", 0, 1, 0, 1, 200f, 20f, "+7" },
        { 4, "-7", 1, 0.8f, 0, 0.6f, 200f, 20f, "-7" },
        { 5, "-2", 1, 0, 0, 1, 1f, 0.5f, "ouch" },
        { 6, "2", 1, 0.8f, 0, 0.6f, 1f, 0.5f, "ouch" },
        { 7, "3", 0, 1, 0, 1, 200f, 20f, "ouch" },
        { 8, "-3", 1, 0.8f, 0, 0.6f, 200f, 20f, "ouch" },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Each_overload_labels_the_change_with_its_text_colour_and_push(int overload, string deltaText, float r, float g, float b, float a,
        float forceY, float scatter, string text)
    {
        // Invariant culture keeps "2.5" the same number on machines that write decimals with a
        // comma.
        float delta = float.Parse(deltaText, System.Globalization.CultureInfo.InvariantCulture);
        var at = new Vector3(0.2f, 1.5f, -0.6f);
        var force = new Vector3(0f, 200f, 0f);
        Run.Step(); // starts run, no random draws
        // Skips no draws, so this matches only if the label's scatter is the first thing taken
        // from the world's generator of seed 7.
        var expectScatter = Scatter(7, 0, scatter);
        switch (overload)
        {
            case 1: _hp.ChangeHP(delta, at); break;
            case 2: _hp.ChangeHP(delta, at, Gold); break;
            case 3: _hp.ChangeHP(delta, at, force, 20f); break;
            case 4: _hp.ChangeHP(delta, at, force, 20f, Gold); break;
            case 5: _hp.ChangeHP(delta, at, "ouch"); break;
            case 6: _hp.ChangeHP(delta, at, Gold, "ouch"); break;
            case 7: _hp.ChangeHP(delta, at, force, 20f, "ouch"); break;
            case 8: _hp.ChangeHP(delta, at, force, 20f, Gold, "ouch"); break;
        }
        Assert.Equal(100f + delta, _hp.HP);
        var label = Assert.Single(Labels());
        Assert.Equal(at, label.Transform.Position);
        Assert.Equal(_hp.Transform.Rotation, label.Transform.Rotation);
        Assert.Same(_camera, label.GetComponent<FloatingLabelFaceCamera>()!.Target);
        var tm = Text(label);
        Assert.Equal(text, tm.Text);
        Assert.Equal(new Color(r, g, b, a), tm.Color);
        var push = PushOf(label);
        var want = new Vector3(0f, forceY, 0f) + expectScatter;
        // The tolerance grows with the force: 0.01 for a push of 1, 2 for a push of 200, where
        // rounding in the division weighs more.
        Assert.True(Vector3.Distance(push, want) < 1e-2f * MathF.Max(1f, forceY), $"push {push}, wanted {want}");
    }

    [Fact]
    public void The_bare_change_moves_hit_points_without_a_label_and_without_bounds()
    {
        _hp.ChangeHP(-250f);
        // 100 - 250 is kept as -150; the total is not held at zero.
        Assert.Equal(-150f, _hp.HP);
        Run.Step(3);
        Assert.Empty(Labels());
    }

    [Fact]
    public void Without_a_label_template_the_change_still_counts_and_the_log_names_the_missing_field()
    {
        // Hit points must change even though no label can be made, with exactly one error that
        // names both the object and the empty field.
        _hp.HPParticle = null;
        _hp.ChangeHP(-3f, Vector3.UnitY);
        Assert.Equal(97f, _hp.HP);
        Assert.Equal(1, World.Log.ErrorCount);
        Assert.Contains(World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Target") && l.Text.Contains("HPParticle"));
        Run.Step(2);
        Assert.Empty(Labels());
    }

    [Theory]
    [InlineData(-3f, "-3")]
    [InlineData(5f, "+5")]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "+0.1")]
    [InlineData(-12.75f, "-12.75")]
    public void A_change_reads_as_a_signed_number(float delta, string expected) =>
        Assert.Equal(expected, HPScript.NumberText(delta));

    [Fact]
    public void A_change_rounded_to_minus_zero_reads_as_0_in_red()
    {
        // Rounding gives a zero with its sign bit set. It equals 0 in comparisons, but plain
        // formatting would write "-0".
        float delta = Mathf.Round(-0.4f);
        Assert.True(float.IsNegative(delta));
        Assert.Equal("0", HPScript.NumberText(delta));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), HPScript.ColorBySign(delta));
    }

    [Fact]
    public void Label_faces_the_camera_then_fades_and_is_removed()
    {
        _hp.ChangeHP(-1f, new Vector3(0f, 1f, 0f));
        var label = Assert.Single(Labels());
        Run.Step(2);
        // text reads along its +z: that points away from the camera
        var away = Vector3.Normalize(label.Transform.Position - _camera.Transform.Position);
        Assert.True(Vector3.Dot(label.Transform.Forward, away) > 0.999f);
        Assert.Equal(1f, Text(label).Color.A);
        Run.StepSeconds(0.6f); // past the solid spell of 1 / 2.5 s
        float a = Text(label).Color.A;
        Assert.InRange(a, 0.01f, 0.99f);
        // Only alpha moves during the fade; red, green and blue stay as they were.
        Assert.Equal(new Color(1f, 0f, 0f, a), Text(label).Color);
        Assert.True(Run.StepUntil(() => label.IsDestroyed, 120), "label never went");
        // The label was made at the start of the run, so this bounds its whole life: 0.4 s solid,
        // then the fade.
        Assert.True(World.Time.GameTime < 1.4f);
    }

    [Fact]
    public void A_far_label_grows_to_keep_its_size_on_screen_and_a_near_one_does_not()
    {
        _hp.ChangeHP(-1f, new Vector3(0f, 1f, 10f)); // 18 from the camera
        _hp.ChangeHP(-1f, new Vector3(0f, 1f, -4f)); // 4 from it
        Run.Step(2);
        var labels = Labels();
        // Picks the labels by depth, so the test doesn't depend on the order in which they are
        // found.
        var far = labels.Find(l => l.Transform.Position.Z > 5f)!;
        var near = labels.Find(l => l.Transform.Position.Z < 0f)!;
        var template = HitPointDemoScene.LabelTemplate(World);
        float grow = template.GetComponent<FloatingLabelFaceCamera>()!.GrowBeyond;
        float size = Text(template).CharacterSize;
        // Size scales with distance over GrowBeyond: were that 9, a label 18 away would be twice
        // the template's size. Three decimals allow for the little the label drifts in two frames,
        // while the near one must match exactly.
        Assert.Equal(size * 18f / grow, Text(far).CharacterSize, 3);
        Assert.Equal(size, Text(near).CharacterSize);
    }

    [Fact]
    public void Fade_speed_set_on_the_template_reaches_later_labels_only()
    {
        var fade = HitPointDemoScene.LabelTemplate(World).GetComponent<FloatingLabelFadeOut>()!;
        _hp.ChangeHP(-1f, Vector3.UnitY);
        var slow = Assert.Single(Labels());
        // The first label already has its own copy of the old speed. At 10 the solid spell is 0.1
        // s and the label is gone by 0.35 s; at 2.5 the older one is still in its 0.4 s solid
        // spell.
        fade.FadeSpeed = 10f;
        _hp.ChangeHP(-1f, Vector3.UnitY);
        var fast = Labels().Find(l => l != slow)!;
        Run.StepSeconds(0.35f);
        Assert.True(fast.IsDestroyed);
        Assert.False(slow.IsDestroyed);
    }

    [Fact]
    public void A_label_keeps_a_see_through_colour_see_through_while_it_fades()
    {
        _hp.ChangeHP(-1f, Vector3.UnitY, new Color(1f, 1f, 1f, 0.5f));
        var label = Assert.Single(Labels());
        Run.Step(2);
        Assert.Equal(0.5f, Text(label).Color.A);
        Run.StepSeconds(0.8f);
        // The fade starts from the label's own 0.5, so the value must be well below that by now
        // but not yet zero.
        Assert.InRange(Text(label).Color.A, 0.01f, 0.3f);
    }
}
