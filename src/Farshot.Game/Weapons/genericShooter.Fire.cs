using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.Npc;
using Farshot.Game.State;

namespace Farshot.Game.Weapons;

/// <summary>One shot: the aim test that picks the instant bullet or the visible sniper bullet, the muzzle, the kick and the casing.</summary>
public partial class genericShooter : IPlannedSteps
{
    /// <summary>Aim-ray length, and the distance beyond which a living target gets the visible bullet.</summary>
    public const float AimRayLength = 200f, FarShotDistance = 30f;

    /// <summary>
    /// One shot, and the waits that follow it: the flash goes out 0.05 s after it, and a shot that leaves a round in the
    /// clip plays the ready sound once the fire clip has run and throws the casing the eject delay after that.
    /// </summary>
    public void setfire()
    {
        if (Prefs.GetInt(PrefKeys.Levelnumber) == 9 && GameManager.EnemiesKill == 5) MainGameInfo.isFired = true;
        if (currentammo >= 2)
        {
            flashthemuzzle();
            PlayShot();
            float kick = Random.Range(-0.05f, -0.01f);
            AimAndShoot();
            KickBack(kick);
            Recoil();
            Play(fireAnim);
            currentammo -= 1;
            Plan(Ready, Length(fireAnim));
        }
        else
        {
            if (currentammo != 1) reload();
            flashthemuzzle();
            AimAndShoot();
            KickBack(Random.Range(-0.05f, -0.01f));
            Recoil();
            PlayShot();
            Play(fireAnim);
            currentammo -= 1;
        }
    }

    void PlayShot()
    {
        NpcRegistry.ShotFired(World, Transform.Position, shotNoise);
        if (fireAudioSource == null) return;
        fireAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
        fireAudioSource.PlayOneShot(fireSound, 1f);
    }

    void KickBack(float kick)
    {
        var t = myTransform ?? Transform;
        var p = t.LocalPosition;
        p.Z += kick;
        t.LocalPosition = p;
    }

    void Recoil()
    {
        if (cameracontroller == null) Log.Error($"genericShooter on {Name}: recoilCamera carries no camera-look component");
        else cameracontroller.dorecoil(recoil);
        camerakick?.Kick(kickDegrees * (recoil >= 5f ? 1f : 0.6f));
    }

    /// <summary>The 200-unit aim ray from the camera: near things and misses get the instant bullet, far living targets the visible one.</summary>
    void AimAndShoot()
    {
        if (mainCamTransform == null || projectilePos == null)
        {
            Log.Error($"genericShooter on {Name}: mainCamTransform or projectilePos is missing");
            return;
        }
        var origin = mainCamTransform.Position;
        var dir = projectilePos.Forward;
        weaponRay = new Ray(origin, dir);
        weaponLookDirection = dir;
        if (!Physics.Raycast(origin, dir, out var hit, AimRayLength, ignoreWalkThru) || hit.Distance <= FarShotDistance)
        {
            if (weaponfirer != null) weaponfirer.fire();
            else Log.Error($"genericShooter on {Name}: rayfirer carries no ray-cast bullet");
            return;
        }
        var tag = hit.Collider.GameObject.Tag;
        if (tag != "Flesh" && tag != "People") return;
        if (projectile == null) { Log.Error($"genericShooter on {Name}: no projectile template for a far shot"); return; }
        var bullet = EffectPool.For(World).Show(projectile, projectilePos.Position, projectilePos.Rotation);
        var look = weaponcamera != null ? weaponcamera.Transform.Forward : projectilePos.Forward;
        bullet.Transform.Forward = look + new Vector3(Offset.X / 1000f, Offset.Y / 1000f, 0f);
        var sniper = bullet.GetComponent<AS_Bullet>();
        if (sniper != null)
        {
            sniper.hitmarker = hitmarker;
            // slow motion is for the aimed shot of a scoped rifle; a carbine's burst at 40 m would crawl
            sniper.bulletTime = scopeOverlayFov > 0f;
        }
    }

    public void flashthemuzzle()
    {
        muzzlesmoke?.GetComponent<ParticleSystem>()?.Emit(1);
        if (muzzle == null) return;
        muzzle.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));
        muzzle.GameObject.SetActive(true);
        Plan(FlashOut, MuzzleFlashSeconds);
    }

    public void ejectshell()
    {
        if (shell == null || shellPos == null) return;
        var copy = EffectPool.For(World).Show(shell, shellPos.Position, shellPos.Rotation);
        var body = copy.GetComponent<Rigidbody>();
        if (body == null) return;
        body.AddRelativeForce(new Vector3(30f, 80f, 0f));
        body.AddRelativeTorque(new Vector3(500f, 20f, 800f));
    }

    public const float MuzzleFlashSeconds = 0.05f;

    // steps a shot or a reload leaves for later, run by the shot clock where timed sequences run
    const int FlashOut = 0, Ready = 1, Eject = 2, ClipFilled = 3, Reloaded = 4, ClipShown = 5, Thrown = 6, Struck = 7;
    StepPlan _plan = new(StepPlan.Room);

    bool IPlannedSteps.WaitListed { get; set; }
    Behaviour IPlannedSteps.Owner => this;

    /// <summary>Steps of this gun still to come.</summary>
    public int PlannedSteps => _plan.Count;

    void Plan(int step, float seconds) => _plan.Plan(this, step, seconds);

    bool IPlannedSteps.RunDueSteps() => _plan.RunDue(this);
    void IPlannedSteps.RunStep(int step) => RunStep(step);

    void RunStep(int step)
    {
        switch (step)
        {
            case FlashOut: muzzle?.GameObject.SetActive(false); break;
            case Ready: PlayOn(myAudioSource, readySound); Plan(Eject, shellejectdelay); break;
            case Eject: ejectshell(); break;
            case ClipFilled: FillClip(); break;
            case Reloaded: EndReload(); break;
            case ClipShown: clipShell?.GameObject.SetActive(true); break;
            case Thrown: BackFrom(grenadethrower); break;
            case Struck: BackFrom(meleeweapon); break;
        }
    }

    /// <summary>Waits end with the gun's activation, as timed sequences do: a gun put away mid-shot forgets the rest.</summary>
    void ForgetPlannedSteps()
    {
        if (!GameObject.ActiveInHierarchy) _plan.Clear();
    }
}
