/*
 * Throws real bodies at the target and checks what the collision does to its hit points and which
 * label comes off it. Shots are copies of the projectile template, sent straight at the target,
 * and a hit is noticed by the label it leaves. PlayerCollisionScript reacts to the tag of the body
 * that touches it, and its style decides the label's text, colour and push.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Platform;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Demo;

public class TargetHitTests : GameTest
{
    readonly HPScript _hp;
    readonly PlayerCollisionScript _pcs;

    public TargetHitTests()
    {
        World.CreateObject("Main Camera").Transform.Position = new Vector3(0f, 1f, -8f);
        // Without gravity the shot flies level, and a label's first speed comes from its push
        // alone.
        World.Physics.Gravity = Vector3.Zero;
        _hp = HitPointDemoScene.Target(World, Vector3.Zero);
        _pcs = _hp.GetComponent<PlayerCollisionScript>()!;
    }

    List<GameObject> Labels() => World.FindObjectsOfType<FloatingLabelFadeOut>().ConvertAll(f => f.GameObject);

    static TextMesh Text(GameObject label) => label.Transform.Find("HPLabel")!.GameObject.GetComponent<TextMesh>()!;

    /// <summary>Throws a copy of the projectile template (or any body) at the target from in front.</summary>
    GameObject Throw(GameObject body)
    {
        body.Transform.Position = new Vector3(0f, 0.5f, -3f);
        // At 20 a second the 3 units to the target's centre take 0.15 s, well within the 60 frames
        // the tests wait.
        body.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        return body;
    }

    GameObject Shot(float damage)
    {
        var template = HitPointDemoScene.ProjectileTemplate(World);
        // Set before copying, so the copy carries it; the template keeps the value for later shots
        // as well.
        template.GetComponent<ProjectileScript>()!.Damage = damage;
        return Throw(World.Instantiate(template));
    }

    /// <summary>
    /// Works only for bodies that cause a label; the untagged rock has to be followed by its own
    /// removal instead.
    /// </summary>
    bool Hit() => Run.StepUntil(() => Labels().Count > 0, 60);

    [Fact]
    public void A_minus_3_shot_in_the_normal_style_takes_3_and_throws_a_red_minus_3_at_the_point_of_impact()
    {
        var shot = Shot(-3f);
        Assert.True(Hit(), "no label");
        Assert.Equal(97f, _hp.HP);
        var label = Assert.Single(Labels());
        Assert.Equal("-3", Text(label).Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Text(label).Color);
        // at the front face of the target, where the shot came in
        Assert.InRange(label.Transform.Position.Z, -0.8f, -0.4f);
        Assert.Equal(new Vector3(0f, 1f, 0f), _hp.DefaultForce);
        Assert.Equal(0.5f, _hp.DefaultForceScatter);
        // The shot's removal and its explosion are checked one frame after the label appears.
        Run.Step();
        Assert.True(shot.IsDestroyed);
        Assert.NotNull(World.Find("Explosion"));
    }

    [Fact]
    public void A_plus_5_shot_heals_with_a_green_plus_5()
    {
        Shot(5f);
        Assert.True(Hit());
        Assert.Equal(105f, _hp.HP);
        var label = Assert.Single(Labels());
        Assert.Equal("+5", Text(label).Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Text(label).Color);
    }

    [Fact]
    public void Something_not_tagged_projectile_changes_nothing()
    {
        var rock = World.CreateObject("Rock");
        rock.AddComponent<SphereCollider>().Radius = 0.15f;
        rock.AddComponent<Rigidbody>();
        // it even carries a projectile script: the tag is what counts
        rock.AddComponent<ProjectileScript>().Damage = -3f;
        rock.GetComponent<ProjectileScript>()!.Explosion = HitPointDemoScene.ExplosionTemplate(World);
        Throw(rock);
        // The rock bursting proves that it touched the target; without this, a miss would pass the
        // checks below.
        Assert.True(Run.StepUntil(() => rock.IsDestroyed, 60), "the rock never touched the target");
        Run.Step(5);
        Assert.Equal(100f, _hp.HP);
        Assert.Empty(Labels());
    }

    /// <summary>
    /// CustomText changes the words only: the hit still takes 2, and the colour and push stay those
    /// of the normal style.
    /// </summary>
    public static TheoryData<EnumChangeHPType, string, float, float, float, float, float> Styles => new()
    {
        // style, text, colour r g b a, push y
        { EnumChangeHPType.Normal, "-2", 1, 0, 0, 1, 1f },
        { EnumChangeHPType.CustomColor, "-2", 0.2f, 0.4f, 0.6f, 0.8f, 1f },
        { EnumChangeHPType.CustomForce, "-2", 1, 0, 0, 1, 300f },
        { EnumChangeHPType.CustomColorandForce, "-2", 0.2f, 0.4f, 0.6f, 0.8f, 300f },
        { EnumChangeHPType.CustomText, "Custom Text", 1, 0, 0, 1, 1f },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void The_style_picks_the_text_colour_and_push(EnumChangeHPType style, string text, float r, float g, float b, float a, float pushY)
    {
        _pcs.ChangeHPType = style;
        _pcs.CustomColor = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        _pcs.CustomForce = new Vector3(0f, 300f, 0f);
        // With no scatter the custom push is exactly 300 upwards. The default push of 1 still
        // scatters by up to 0.5 either way, which the 0.6 margin below covers.
        _pcs.CustomForceScatter = 0f;
        HitPointDemoScene.LabelTemplate(World).GetComponent<Rigidbody>()!.Drag = 0f;
        Shot(-2f);
        Assert.True(Hit());
        Assert.Equal(98f, _hp.HP);
        var label = Assert.Single(Labels());
        Assert.Equal(text, Text(label).Text);
        Assert.Equal(new Color(r, g, b, a), Text(label).Color);
        var rb = label.GetComponent<Rigidbody>()!;
        Run.StepUntil(() => rb.Velocity != Vector3.Zero, 5);
        // Speed after one physics step, divided by the step, gives the force for a mass of 1.
        float y = rb.Velocity.Y / World.Time.FixedDeltaTime;
        Assert.InRange(y, pushY - 0.6f, pushY + 0.6f);
    }
}
