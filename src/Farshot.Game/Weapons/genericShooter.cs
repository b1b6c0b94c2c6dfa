using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Player;

namespace Farshot.Game.Weapons;

/// <summary>
/// The player's firearm: aim, run pose, reload, grenade and melee gates, fire trigger, the eased zoom of the main and
/// the weapon camera, and the clip and reserve counts. What one shot does is in the fire half of this class.
/// </summary>
public partial class genericShooter : Behaviour
{
    public Vector2 Offset;
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;
    public Transform? mainCamTransform;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed = 1f;
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? emptySound, fireSound, readySound, reloadSound;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    /// <summary>How far soldiers hear this gun's shots, in metres.</summary>
    public float shotNoise = 25f;
    public float recoil;
    public AnimationClip? fireAnim, reloadAnim, readyAnim, hideAnim;
    public float fireAnimSpeed = 1.1f;
    public GameObject? shell;
    public Transform? shellPos;
    public float shellejectdelay;
    public int ammo = 200;
    public int currentammo = 20;
    public int clipSize = 20;
    public Transform? muzzle;
    public Transform? muzzlesmoke;
    public Transform? clipShell;
    public Camera? weaponcamera;
    public Transform? recoilCamera;
    public float runXrotation = 20f, runYrotation;
    public Vector3 runposition;
    public float nextField;
    public float weaponnextfield;
    public Vector3 wantedrotation;
    public bool canaim = true, canfire = true, canreload = true;
    public bool retract;
    public bool isreloading;
    public Transform? grenadethrower;
    public Transform? meleeweapon;
    public Transform? rayfirer;
    public Transform? player;
    public int Spread;
    public RaycastBullet? weaponfirer;
    public playercontroller? playercontrol;
    public weaponselector? inventory;
    public CameraLook? cameracontroller;
    public Animation? myanimation;
    public Ray weaponRay;
    public Transform? myTransform;
    public Vector3 weaponLookDirection;
    public Transform? projectilePos;
    public int shotcount;
    public int ignoreWalkThru = Layers.DefaultRaycastLayers;
    public GameObject? projectile;

    // feedback a desktop player expects; none of it changes a rule
    /// <summary>Crosshair hit markers, handed on to the bullets.</summary>
    public HitMarker? hitmarker;
    /// <summary>A short view kick per shot.</summary>
    public CameraKick? camerakick;
    public float kickDegrees = 0.6f;
    /// <summary>At or below this main-camera field of view the scope overlay shows; 0 for guns without a scope.</summary>
    public float scopeOverlayFov;
    /// <summary>The hip field of view follows the player's setting.</summary>
    public bool fovFromSettings = true;

    Camera? _mainCamera;

    protected override void Awake()
    {
        weaponfirer = rayfirer?.GetComponent<RaycastBullet>();
        playercontrol = player?.GetComponent<playercontroller>();
        myanimation = GetComponent<Animation>();
        cameracontroller = recoilCamera?.GetComponent<CameraLook>();
    }

    protected override void Start()
    {
        CheckReferences();
        myTransform = Transform;
        mainCamTransform = World.MainCamera?.Transform ?? mainCamTransform;
        _mainCamera = mainCamTransform?.GetComponent<Camera>();
        clipSize = currentammo;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
        myanimation?.Stop();
        onstart();
    }

    /// <summary>A gun built without one of its parts is a configuration fault: the log names the part.</summary>
    void CheckReferences()
    {
        Missing(myAudioSource, nameof(myAudioSource)); Missing(fireAudioSource, nameof(fireAudioSource));
        Missing(fireAnim, nameof(fireAnim)); Missing(reloadAnim, nameof(reloadAnim)); Missing(readyAnim, nameof(readyAnim)); Missing(hideAnim, nameof(hideAnim));
        Missing(myanimation, "the gun's animation component");
        Missing(shell, nameof(shell)); Missing(shellPos, nameof(shellPos)); Missing(muzzle, nameof(muzzle)); Missing(muzzlesmoke, nameof(muzzlesmoke));
        Missing(clipShell, nameof(clipShell)); Missing(weaponcamera, nameof(weaponcamera)); Missing(recoilCamera, nameof(recoilCamera));
        Missing(grenadethrower, nameof(grenadethrower)); Missing(meleeweapon, nameof(meleeweapon)); Missing(rayfirer, nameof(rayfirer));
        Missing(weaponfirer, "the ray-cast bullet on rayfirer"); Missing(player, nameof(player)); Missing(projectilePos, nameof(projectilePos));
        Missing(projectile, nameof(projectile));
    }

    void Missing(object? reference, string field)
    {
        if (reference is null || reference is EngineObject { IsDestroyed: true }) Log.Error($"genericShooter on {Name}: {field} is not set");
    }

    protected override void OnDisable()
    {
        ForgetPlannedSteps();
        // a put-away sniper rifle must not leave its scope over the next gun's view
        if (_mainCamera != null && scopeOverlayFov > 0f && _mainCamera.ScopeOverlayFov == scopeOverlayFov) _mainCamera.ScopeOverlayFov = 0f;
    }

    public void onstart()
    {
        if (fovFromSettings) normalFOV = World.Settings.FieldOfView;
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        weaponfirer ??= rayfirer?.GetComponent<RaycastBullet>();
        if (weaponfirer != null)
        {
            weaponfirer.range = range;
            weaponfirer.force = force;
            weaponfirer.damage = damage;
            weaponfirer.projectilecount = projectilecount;
            weaponfirer.inaccuracy = inaccuracy;
        }
        if (inventory == null)
        {
            inventory = player?.GetComponent<weaponselector>();
            inventory?.InitCurrentWeaponAmmo(ammo);
        }
        TakeOverReserve();
        _mainCamera ??= (mainCamTransform ?? World.MainCamera?.Transform)?.GetComponent<Camera>();
        if (_mainCamera != null) _mainCamera.ScopeOverlayFov = scopeOverlayFov;
        showAIM(false);
        myanimation?.Stop();
        if (isreloading)
        {
            isreloading = false;
            reload();
            return;
        }
        if (clipShell != null) clipShell.GameObject.SetActive(true);
        PlayOn(myAudioSource, readySound);
        Play(readyAnim);
        canaim = true;
        canfire = true;
    }

    /// <summary>
    /// The selector's entry for this gun is the reserve it holds for it: rounds bought or picked up while the gun was
    /// put away (a ladder, a switch) found no gun to tell, so the gun takes the entry over when it is next shown or
    /// reloads, instead of overwriting it with its own older count.
    /// </summary>
    void TakeOverReserve()
    {
        if (inventory == null) return;
        int slot = inventory.IndexOf(Transform);
        if (slot >= 0 && slot < inventory.WeaponsAmmo.Length && inventory.WeaponsAmmo[slot] >= 0) ammo = inventory.WeaponsAmmo[slot];
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool running = playercontrol != null && playercontrol.running;

        if (Input.GetButton("Reload") && currentammo != clipSize && ammo >= 1) reload();

        float t = MathF.Min(MathF.Max(2f * dt, 0f), 1f);
        if (_mainCamera != null) _mainCamera.FieldOfView += (nextField - _mainCamera.FieldOfView) * t;
        if (weaponcamera != null) weaponcamera.FieldOfView += (weaponnextfield - weaponcamera.FieldOfView) * t;

        if (inventory != null) inventory.currentammo = currentammo;

        bool idle = myanimation == null || !myanimation.IsPlaying();
        if (Input.GetButton("ThrowGrenade") && idle && inventory != null && inventory.grenade >= 1 && canfire
            && Time.TimeSinceLevelLoad > inventory.lastGrenade + 1f)
        {
            inventory.lastGrenade = Time.TimeSinceLevelLoad;
            setThrowGrenade();
        }
        if (Input.GetButton("Melee") && idle && canfire) setMelee();

        float step = speed * dt;
        var tr = Transform;
        if (retract)
        {
            canaim = false;
            canfire = false;
            tr.LocalPosition = Mathf.MoveTowards(tr.LocalPosition, retractPos, 2f * step);
            NormalFields();
        }
        else if (running)
        {
            canfire = false;
            tr.LocalPosition = Mathf.MoveTowards(tr.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            NormalFields();
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            if (AimHeld && canaim && !running)
            {
                inaccuracy = spreadAim;
                tr.LocalPosition = Mathf.MoveTowards(tr.LocalPosition, aimposition, step);
                recoil = 1f;
                weaponnextfield = weaponaimFOV;
                nextField = aimFOV;
            }
            else
            {
                inaccuracy = spreadNormal;
                tr.LocalPosition = Mathf.MoveTowards(tr.LocalPosition, normalposition, step);
                NormalFields();
                recoil = 5f;
            }
        }

        tr.LocalRotation = Engine.Rotation.Lerp(tr.LocalRotation, Engine.Rotation.Euler(wantedrotation), 3f * step);

        if (currentammo <= 0)
        {
            if (ammo > 0) reload();
            else
            {
                canfire = false;
                canreload = false;
                bool playing = myAudioSource != null && myAudioSource.IsPlaying;
                if (FireHeld && !playing) PlayOn(myAudioSource, emptySound);
                if (!FireHeld || playing) canreload = true;
            }
        }

        if (!isreloading && canfire)
        {
            showAIM(weaponnextfield != weaponaimFOV);
            if (FireHeld) fire();
        }
        else showAIM(false);
    }

    bool AimHeld => Input.GetButton("Aim") || Input.GetAxis("Aim") > 0.1f;
    bool FireHeld => Input.GetButton("Fire1") || Input.GetAxis("Fire1") > 0.1f;

    void NormalFields()
    {
        // a field of view changed in the settings mid-mission applies at once, not at the next draw of the gun
        if (fovFromSettings) normalFOV = World.Settings.FieldOfView;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
    }

    void showAIM(bool show) => inventory?.showAIM(show);

    public void reload()
    {
        if ((myanimation != null && myanimation.IsPlaying()) || !canreload || isreloading) return;
        setreload();
        deactivateShell(Length(reloadAnim) * 0.5f);
        PlayOn(myAudioSource, reloadSound);
        Play(reloadAnim);
    }

    public void fire()
    {
        if (myanimation == null || !myanimation.IsPlaying()) setfire();
        if (currentammo <= 0) reload();
    }

    public void doRetract() => Play(hideAnim);

    public void doNormal() => onstart();

    public void pickAmmo(int inventoryAmmo) => ammo = inventoryAmmo;

    int _reloadFrom;

    /// <summary>A reload: the clip is filled half way through the reload clip, and the gun is ready again at its end.</summary>
    public void setreload()
    {
        float l = Length(reloadAnim);
        if (inventory != null) inventory.canswitch = false;
        isreloading = true;
        PlayOn(myAudioSource, reloadSound);
        Play(reloadAnim);
        if (playercontrol != null) playercontrol.canclimb = false;
        _reloadFrom = currentammo;
        canaim = false;
        _reloadHalf = l * 0.5f;
        Plan(ClipFilled, _reloadHalf);
    }

    float _reloadHalf;

    void FillClip()
    {
        TakeOverReserve();
        int old = _reloadFrom;
        int take = Math.Min(clipSize, ammo);
        // the clip size clamped to [clipSize - old, ammo], the lower bound first: take, for any clip that was not below 0
        int lo = clipSize - old;
        currentammo = clipSize < lo ? lo : clipSize > ammo ? ammo : clipSize;
        ammo -= take;
        if (inventory != null)
        {
            int slot = inventory.IndexOf(Transform);
            if (slot >= 0 && slot != inventory.currentWeapon) inventory.SetWeaponAmmo(slot, ammo);
            else inventory.UpdateCurrentWeaponAmmo(ammo);
        }
        Plan(Reloaded, _reloadHalf);
    }

    void EndReload()
    {
        PlayOn(myAudioSource, readySound);
        if (playercontrol != null) playercontrol.canclimb = true;
        isreloading = false;
        canaim = true;
        if (inventory != null) inventory.canswitch = true;
    }

    /// <summary>The clip out of the gun for <paramref name="waitTime"/> seconds.</summary>
    public void deactivateShell(float waitTime)
    {
        clipShell?.GameObject.SetActive(false);
        Plan(ClipShown, waitTime);
    }

    /// <summary>The gun pulled back while the kit's thrower throws, for as long as the thrower's clip runs.</summary>
    public void setThrowGrenade()
    {
        canfire = false;
        retract = true;
        if (grenadethrower == null) { Log.Error($"genericShooter on {Name}: no grenadethrower set"); retract = false; return; }
        grenadethrower.GameObject.SetActive(true);
        grenadethrower.GameObject.BroadcastMessage("throwstuff", SendMessageOptions.RequireReceiver);
        Plan(Thrown, OwnClipLength(grenadethrower));
    }

    /// <summary>The gun pulled back while the kit's melee weapon strikes, for as long as its clip runs.</summary>
    public void setMelee()
    {
        if (meleeweapon == null) { Log.Error($"genericShooter on {Name}: no meleeweapon set"); return; }
        if (meleeweapon.GameObject.ActiveSelf) return;
        retract = true;
        canfire = false;
        meleeweapon.GameObject.SetActive(true);
        meleeweapon.GameObject.BroadcastMessage("melee", SendMessageOptions.RequireReceiver);
        Plan(Struck, OwnClipLength(meleeweapon));
    }

    void BackFrom(Transform? kit)
    {
        retract = false;
        canaim = true;
        canfire = true;
        kit?.GameObject.SetActive(false);
    }

    /// <summary>The length of the first clip of a child's own animation component.</summary>
    static float OwnClipLength(Transform child)
    {
        var a = child.GetComponent<Animation>();
        if (a == null) return 0f;
        if (a.Clip != null) return a.Clip.Length;
        return a.States.Count > 0 ? a.States[0].Length : 0f;
    }

    static float Length(AnimationClip? clip) => clip?.Length ?? 0f;

    void Play(AnimationClip? clip)
    {
        if (clip != null) myanimation?.Play(clip.Name);
    }

    static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = 1f;
        source.Play();
    }
}
