/*
 * Runs the demo turret, its projectile and the camera script inside a small simulated world, and
 * checks what they do after a known stretch of time. Each test builds its objects, sets the fields
 * that would blur the result, advances the world through Run, and then reads positions, tags and
 * velocities. The turret tests share TargetAt and Shots, while the camera tests place plain
 * objects as views. Simulated time drives the results, so the number of steps before an assertion
 * is part of the test.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Demo;

public class TurretAndCameraTests : GameTest
{
    GameObject TargetAt(Vector3 p)
    {
        var t = World.CreateObject("Target");
        t.Transform.Position = p;
        return t;
    }

    /// <summary>
    /// Counts the tagged objects alive at this moment, so a projectile that has burst drops out.
    /// The template made for the turret must not be found under the tag either, or the expected
    /// zero before the first shot would fail.
    /// </summary>
    int Shots() => World.FindGameObjectsWithTag("Projectile").Count;

    [Fact]
    public void Turret_fires_every_rate_seconds_aims_at_the_target_and_names_its_owner()
    {
        var target = TargetAt(new Vector3(10f, 1.2f, 0f));
        var shooter = HitPointDemoScene.Turret(World, Vector3.Zero, target, HitPointDemoScene.ProjectileTemplate(World));
        shooter.Rate = 0.5f;
        // Without scatter and gravity the shot keeps to the line of aim, which the checks on the Y
        // and Z speed further down depend on.
        shooter.Scatter = 0f;
        World.Physics.Gravity = Vector3.Zero;

        Run.StepSeconds(0.45f);
        Assert.Equal(0, Shots());
        Assert.Equal("Beryl", shooter.Beryl!.Name);
        // the head turned to face the target: +x
        Assert.True(Vector3.Distance(shooter.Transform.Forward, Vector3.UnitX) < 1e-3f, $"forward {shooter.Transform.Forward}");

        // This brings the clock from 0.45 s to about 0.55 s, past the 0.5 s rate once, so exactly
        // one shot is due.
        Run.StepSeconds(0.1f);
        var shots = World.FindGameObjectsWithTag("Projectile");
        Assert.Single(shots);
        var shot = shots[0].GetComponent<ProjectileScript>()!;
        Assert.Same(shooter.Transform.Parent!.GameObject, shot.Owner);
        Assert.True(shooter.LastShotTime > 0.45f && shooter.LastShotTime <= 0.55f);

        // the forward push of 1000 over one step moves the 0.5 mass shot at 40 along the turret's aim
        Run.Step(3);
        var v = shot.GetComponent<Rigidbody>()!.Velocity;
        // Force times step over mass gives 1000 x 0.02 / 0.5 = 40; the range leaves 2 either way.
        Assert.InRange(v.X, 38f, 42f);
        Assert.InRange(MathF.Abs(v.Y) + MathF.Abs(v.Z), 0f, 0.5f);

        float first = shooter.LastShotTime;
        Run.StepSeconds(1.5f);
        Assert.Equal(4, Shots());
        // three more shots, each at least a rate apart and late by at most a frame and a physics step
        Assert.InRange(shooter.LastShotTime - first, 1.5f, 1.5f + 3f * (1f / 60f + 0.02f));
    }

    [Fact]
    public void A_turret_without_a_parent_owns_its_shots_itself()
    {
        var target = TargetAt(new Vector3(0f, 0f, 10f));
        var shooter = HitPointDemoScene.Turret(World, Vector3.Zero, target, HitPointDemoScene.ProjectileTemplate(World));
        // Detached before the first frame, so no shot can have taken the old parent as its owner.
        // Rate keeps its default here, and the first shot has to come within the 0.3 s that
        // follow.
        shooter.Transform.SetParent(null);
        Run.StepSeconds(0.3f);
        var shot = World.FindWithTag("Projectile")!.GetComponent<ProjectileScript>()!;
        Assert.Same(shooter.GameObject, shot.Owner);
    }

    [Fact]
    public void Projectile_bursts_into_an_explosion_where_it_hits_and_is_gone()
    {
        var wall = World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.2f, 6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var shooter = HitPointDemoScene.Turret(World, Vector3.Zero, wall, HitPointDemoScene.ProjectileTemplate(World));
        shooter.Scatter = 0f;
        shooter.Rate = 100f;
        // With a rate of 100 s and a last shot at -100 s, the first shot is due at once and the
        // next one 100 s later. No second projectile can therefore disturb the count of zero after
        // the burst.
        shooter.LastShotTime = -100f;

        Assert.True(Run.StepUntil(() => Shots() == 1, 10));
        Assert.True(Run.StepUntil(() => World.Find("Explosion") != null, 120), "no explosion");
        Run.Step();
        Assert.Equal(0, Shots());
        var boom = World.Find("Explosion")!.Transform.Position;
        // The wall is 0.5 deep around z = 6, so its near face is at 5.75; the range accepts a
        // burst at or just before that face.
        Assert.InRange(boom.Z, 5f, 6f);
    }

    [Fact]
    public void Camera_eases_toward_the_chosen_view_and_clamps_the_view_number()
    {
        var cam = World.CreateObject("Main Camera");
        var cs = cam.AddComponent<CameraScript>();
        var a = World.CreateObject("ViewA");
        a.Transform.Position = new Vector3(0f, 0f, 0f);
        var b = World.CreateObject("ViewB");
        b.Transform.Position = new Vector3(10f, 0f, 0f);
        b.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        cs.CameraViews.Add(a);
        cs.CameraViews.Add(b);
        // Two views allow the numbers 0 and 1, so 7 has to come back as 1, and -3 further down as
        // 0.
        cs.CameraViewNum = 7;

        Run.Step(2); // the first frame runs Start only; then one fixed step of 0.02 s
        Assert.Equal(1, cs.CameraViewNum);
        // one step moves 1 x 0.02 of the way
        Assert.InRange(cam.Transform.Position.X, 0.19f, 0.21f);
        // Eight seconds are 400 fixed steps, each leaving 0.98 of the distance: 10 x 0.98^400 is
        // about 0.003, inside the 0.01 allowed.
        Run.StepSeconds(8f);
        Assert.True(Vector3.Distance(cam.Transform.Position, b.Transform.Position) < 0.01f);
        Assert.True(Rotation.Angle(cam.Transform.Rotation, b.Transform.Rotation) < 0.1f);

        cs.CameraViewNum = -3;
        Run.Step(2);
        Assert.Equal(0, cs.CameraViewNum);
    }

    [Fact]
    public void Camera_without_views_stays_put()
    {
        var cam = World.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(1f, 2f, 3f);
        var cs = cam.AddComponent<CameraScript>();
        Run.Step(30);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.Position);
        Assert.Equal(0, cs.CameraViewNum);
    }
}
