using Farshot.Engine;
using Farshot.Game.Platform.WeaponsKit;
using Farshot.Game.Player;

namespace Farshot.Game.Weapons;

/// <summary>
/// The knife, the toggle's second weapon. It answers the selector's messages as a gun does: "doNormal" draws it,
/// "doRetract" puts it away, and "pickAmmo" is taken and ignored, since a knife holds no rounds (its reserve entry
/// stays -1, which hides the ammunition label). "Fire1" or "Melee" stabs within arm's reach; "Reload" and "Aim" do
/// nothing; grenades go as with a gun.
/// </summary>
public class knifeWeapon : Behaviour, IPlannedSteps
{
    public float damage = 100f;
    public float reach = 2.2f;
    public int mask = Layers.DefaultRaycastLayers;
    public AnimationClip? fireAnim, readyAnim, hideAnim;
    public AudioClip? fireSound, readySound;
    public AudioSource? myAudioSource;
    public Transform? view;
    public Transform? grenadethrower;
    public Transform? player;
    public weaponselector? inventory;
    public playercontroller? playercontrol;
    public Animation? myanimation;
    public HitMarker? hitmarker;
    public GameObject? blood;
    public bool retract;
    public int stabs;
    public GameObject? lastStruck;

    protected override void Awake()
    {
        myanimation = GetComponent<Animation>();
        playercontrol = player?.GetComponent<playercontroller>();
    }

    protected override void Start() => doNormal();

    public void doNormal()
    {
        inventory ??= player?.GetComponent<weaponselector>();
        NoRounds();
        myanimation?.Stop();
        if (readyAnim != null) myanimation?.Play(readyAnim.Name);
        myAudioSource?.PlayOneShot(readySound, 1f);
        retract = false;
    }

    public void doRetract()
    {
        if (hideAnim != null) myanimation?.Play(hideAnim.Name);
    }

    public void pickAmmo(int inventoryAmmo) => NoRounds();

    void NoRounds()
    {
        if (inventory != null && inventory.IndexOf(Transform) is var slot and >= 0) inventory.SetWeaponAmmo(slot, -1);
    }

    bool Idle => myanimation == null || !myanimation.IsPlaying();

    protected override void Update()
    {
        bool running = playercontrol != null && playercontrol.running;
        if (inventory != null) inventory.currentammo = 0;
        inventory?.showAIM(!retract && !running);
        if (retract || running || !Idle) return;
        if (Input.GetButton("ThrowGrenade") && inventory != null && inventory.grenade >= 1 && Time.TimeSinceLevelLoad > inventory.lastGrenade + 1f)
        {
            inventory.lastGrenade = Time.TimeSinceLevelLoad;
            setThrowGrenade();
            return;
        }
        if (Input.GetButton("Fire1") || Input.GetAxis("Fire1") > 0.1f || Input.GetButton("Melee")) stab();
    }

    // the blade landing and the hand back from a throw, run by the shot clock where timed sequences run
    const int Landed = 0, Thrown = 1;
    StepPlan _plan = new(StepPlan.Room);

    bool IPlannedSteps.WaitListed { get; set; }
    Behaviour IPlannedSteps.Owner => this;
    bool IPlannedSteps.RunDueSteps() => _plan.RunDue(this);
    void IPlannedSteps.RunStep(int step) => RunStep(step);

    /// <summary>Steps of this knife still to come.</summary>
    public int PlannedSteps => _plan.Count;

    // waits end with the knife's activation, as timed sequences do
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) _plan.Clear();
    }

    void stab()
    {
        float length = fireAnim?.Length ?? 0.5f;
        if (fireAnim != null) myanimation?.Play(fireAnim.Name);
        myAudioSource?.PlayOneShot(fireSound, 1f);
        stabs++;
        // the blade lands at the far end of the thrust
        _plan.Plan(this, Landed, length * 0.3f);
    }

    void setThrowGrenade()
    {
        if (grenadethrower == null) return;
        retract = true;
        grenadethrower.GameObject.SetActive(true);
        grenadethrower.GameObject.BroadcastMessage("throwstuff", SendMessageOptions.RequireReceiver);
        var a = grenadethrower.GetComponent<Animation>();
        _plan.Plan(this, Thrown, a != null && a.States.Count > 0 ? a.States[0].Length : 0f);
    }

    void RunStep(int step)
    {
        if (step == Landed)
        {
            var v = view ?? Transform;
            lastStruck = MeleeStrike.Strike(this, v.Position, v.Forward, reach, damage, mask, hitmarker, blood);
        }
        else if (step == Thrown)
        {
            retract = false;
            grenadethrower?.GameObject.SetActive(false);
        }
    }
}
