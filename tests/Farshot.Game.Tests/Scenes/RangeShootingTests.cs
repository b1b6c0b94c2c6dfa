using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Scenes;

public class RangeShootingTests : GameTest
{
    playercontroller Pc = null!;

    void Load(int gun)
    {
        World.Prefs.SetInt(PrefKeys.Gunslteded, gun);
        World.Scenes.LoadScene(BuildList.TrainingRange);
        Run.Step();
        Pc = World.FindWithTag("Player")!.GetComponent<playercontroller>()!;
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 120));
        Run.StepSeconds(1.5f);
    }

    /// <summary>Turns the player and the camera so the view passes through <paramref name="target"/>.</summary>
    void AimAt(Vector3 target)
    {
        var cam = World.FindWithTag("MainCamera")!.Transform;
        var d = target - cam.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float up = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        Pc.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        cam.GetComponent<Farshot.Game.Platform.CameraLook>()!.rotationY = up;
    }

    GameObject Dummy(int n) => World.Find($"Target dummy {n}")!;

    [Fact]
    public void A_far_sniper_shot_at_a_dummy_plays_in_bullet_time_deals_the_body_hit_and_gives_the_clock_back()
    {
        Load(GunTable.Sniper);
        var dummy = Dummy(4);
        var body = dummy.Transform.Find("Body")!;
        var damage = dummy.GetComponent<CharacterDamage>()!;
        var btc = World.FindObjectOfType<BulletTimeCamera>()!;
        World.Input.Script.Hold(KeyCode.Mouse1);
        AimAt(body.Position);
        Run.StepSeconds(2f);
        AimAt(body.Position);
        Run.Step();
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
        Assert.True(Run.StepUntil(() => btc.active, 10), "no bullet time");
        Assert.True(World.Time.TimeScale < 0.1f);
        Assert.True(Run.StepUntil(() => !btc.active, 2000), "bullet time never ended");
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(0.02f, World.Time.FixedDeltaTime);
        Assert.Equal(TrainingRange.DummyHitPoints - AS_Bullet.BodyDamage < 2f ? 1 : 0, dummy.GetComponent<RangeDummy>()!.kills);
        Assert.Equal(AS_Bullet.BodyDamage, body.GetComponent<LocationDamage>()!.damagecout);
        Assert.True(damage.hitPoints < 2f || dummy.GetComponent<RangeDummy>()!.down || damage.hitPoints == TrainingRange.DummyHitPoints);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
