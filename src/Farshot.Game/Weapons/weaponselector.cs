using System.Globalization;
using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Weapons;

/// <summary>
/// The player's guns: which one the mission starts with, one shown at a time, the two-weapon toggle, hiding while
/// climbing, reserve ammunition per gun and the grenade count, and their labels on the heads-up display.
/// Talks to the guns only by messages, so any gun that answers "doNormal", "doRetract" and "pickAmmo" fits.
/// </summary>
public class weaponselector : Behaviour, IPlannedSteps
{
    /// <summary>The fixed second weapon of the two-weapon toggle.</summary>
    public const int SecondWeapon = 4;

    public int currentWeapon;
    public Transform?[] Weapons = [];
    public bool[] HaveWeapons = [];
    public int[] WeaponsAmmo = [];
    public int grenade = 10;
    public float lastGrenade;
    public float selectInterval = 2f;
    public float nextselect = 2f;
    public int previousWeapon;
    public AudioClip? switchsound;
    public AudioSource? myaudioSource;
    public bool canswitch = true;
    public bool hideweapons;
    public bool oldhideweapons;
    public UiText? ammotext;
    public UiText? grenadetext;
    public int currentammo = 10;
    public bool switchweapon;
    public int weaponother;
    public GameObject? AIM;
    public int oldAmmo = -1;
    public int oldTotalAmmo = -1;

    int _shownGun = -1, _shownReserve = int.MinValue;


    protected override void Awake()
    {
        foreach (var w in Weapons) w?.GameObject.SetActive(false);
        grenade = 10;
        int level = Prefs.GetInt(PrefKeys.Levelnumber);
        int gun = Prefs.GetInt(PrefKeys.Gunslteded);
        int start = level == 9 ? gun - 1 : gun;
        weaponother = currentWeapon = CheckedIndex(start, level, gun);
        canswitch = true;
        HaveWeapons = new bool[Weapons.Length];
        Array.Fill(HaveWeapons, true);
        if (WeaponsAmmo.Length == 0) WeaponsAmmo = new int[Weapons.Length];
    }

    /// <summary>A saved gun the list does not hold (a damaged save, or gun 0 on the last level) falls back to the first gun.</summary>
    int CheckedIndex(int index, int level, int gun)
    {
        if (index >= 0 && index < Weapons.Length) return index;
        Log.Warning($"weaponselector on {Name}: saved gun {gun} at level index {level} names no gun of {Weapons.Length}; starting with gun 0");
        return 0;
    }

    protected override void Start()
    {
        selectWeapon(currentWeapon);
    }

    protected override void Update()
    {
        // a new clip count redraws the label; so does a new reserve or another gun, or a bought or picked-up
        // reserve would show only at the next shot
        if (currentammo != oldAmmo || currentWeapon != _shownGun || Reserve(currentWeapon) != _shownReserve)
        {
            oldAmmo = currentammo;
            _shownGun = currentWeapon;
            _shownReserve = Reserve(currentWeapon);
            if (ammotext != null)
            {
                if (Reserve(currentWeapon) == -1) ammotext.SetChars(default);
                else
                {
                    Span<char> buf = stackalloc char[32];
                    ammotext.SetChars(AmmoLabel(buf, currentammo, Reserve(currentWeapon)));
                }
            }
        }
        grenadetext?.SetNumber(grenade);

        float now = Time.GameTime;
        bool next = Input.GetButtonDown("Next") && now > nextselect && canswitch;
        bool cycle = Input.GetButtonDown("CycleWeapons") && now > nextselect && canswitch && !hideweapons;
        if (next || cycle)
        {
            nextselect = now + selectInterval;
            int chosen = switchweapon ? weaponother : SecondWeapon;
            switchweapon = !switchweapon;
            ChangeTo(chosen);
        }
        else if (Input.GetAxis("CycleWeapons") < 0f && now > nextselect && canswitch && !hideweapons)
        {
            nextselect = now + selectInterval;
            ChangeTo(OwnedBelow(currentWeapon));
        }

        if (hideweapons != oldhideweapons)
        {
            if (hideweapons) hidecurrentWeapon(currentWeapon);
            else unhidecurrentWeapon(currentWeapon);
        }
    }

    void ChangeTo(int index)
    {
        previousWeapon = currentWeapon;
        currentWeapon = index;
        if (currentWeapon != previousWeapon)
        {
            playSwithSound();
            selectWeapon(currentWeapon);
        }
    }

    /// <summary>The first owned gun below <paramref name="from"/>, wrapping to the top from gun 0; 0 when none is owned.</summary>
    int OwnedBelow(int from)
    {
        int start = from <= 0 ? Weapons.Length - 1 : from - 1;
        for (int i = start; i >= 0; i--)
            if (i < HaveWeapons.Length && HaveWeapons[i]) return i;
        return 0;
    }

    int Reserve(int gun) => gun >= 0 && gun < WeaponsAmmo.Length ? WeaponsAmmo[gun] : 0;

    /// <summary>"20 / 180": the clip, a slash and the reserve, written into the caller's buffer.</summary>
    public static ReadOnlySpan<char> AmmoLabel(Span<char> buf, int clip, int reserve)
    {
        clip.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        " / ".CopyTo(buf[n..]);
        n += 3;
        reserve.TryFormat(buf[n..], out int m, default, CultureInfo.InvariantCulture);
        return buf[..(n + m)];
    }

    GameObject? Gun(int index) => index >= 0 && index < Weapons.Length && Weapons[index] is { } t && !t.IsDestroyed ? t.GameObject : null;

    // a switch's and a hide's second half, with the gun it is for, run by the shot clock where timed sequences run
    const int Switched = 0, Hidden = 1, Shown = 2, KindBits = 2, KindMask = (1 << KindBits) - 1;
    StepPlan _plan = new(StepPlan.Room);

    bool IPlannedSteps.WaitListed { get; set; }
    Behaviour IPlannedSteps.Owner => this;
    bool IPlannedSteps.RunDueSteps() => _plan.RunDue(this);
    void IPlannedSteps.RunStep(int step) => RunStep(step & KindMask, step >> KindBits);

    /// <summary>Steps of the selector still to come.</summary>
    public int PlannedSteps => _plan.Count;

    // waits end with the selector's activation, as timed sequences do
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) _plan.Clear();
    }

    void Plan(int kind, int index, float seconds) => _plan.Plan(this, kind | (index << KindBits), seconds);

    void RunStep(int kind, int index)
    {
        switch (kind)
        {
            case Switched:
            {
                Gun(previousWeapon)?.SetActive(false);
                var gun = Gun(index);
                if (gun == null) return;
                gun.SetActive(true);
                gun.BroadcastMessage("doNormal", SendMessageOptions.DontRequireReceiver);
                break;
            }
            case Hidden:
                Gun(index)?.SetActive(false);
                oldhideweapons = hideweapons;
                break;
            case Shown:
            {
                var gun = Gun(index);
                if (gun != null)
                {
                    gun.SetActive(true);
                    gun.BroadcastMessage("doNormal", SendMessageOptions.DontRequireReceiver);
                }
                oldhideweapons = hideweapons;
                break;
            }
        }
    }

    /// <summary>The gun in hand put away, and half a second later gun <paramref name="index"/> drawn.</summary>
    public void selectWeapon(int index)
    {
        Gun(previousWeapon)?.BroadcastMessage("doRetract", SendMessageOptions.DontRequireReceiver);
        Plan(Switched, index, 0.5f);
    }

    public void hidecurrentWeapon(int index)
    {
        Gun(index)?.BroadcastMessage("doRetract", SendMessageOptions.DontRequireReceiver);
        Plan(Hidden, index, 0.15f);
    }

    public void unhidecurrentWeapon(int index) => Plan(Shown, index, 0.15f);

    public void PickAmmo(int weaponNumber, int amountAmmo)
    {
        if (weaponNumber < 0 || weaponNumber >= WeaponsAmmo.Length)
        {
            Log.Error($"weaponselector on {Name}: ammunition for gun {weaponNumber}, but the list holds {WeaponsAmmo.Length}");
            return;
        }
        WeaponsAmmo[weaponNumber] += amountAmmo;
        if (weaponNumber == currentWeapon)
            Gun(weaponNumber)?.BroadcastMessage("pickAmmo", WeaponsAmmo[weaponNumber], SendMessageOptions.RequireReceiver);
    }

    public void InitCurrentWeaponAmmo(int amountAmmo)
    {
        if (WeaponsAmmo.Length == 0) WeaponsAmmo = new int[Weapons.Length];
        if (currentWeapon >= 0 && currentWeapon < WeaponsAmmo.Length) WeaponsAmmo[currentWeapon] += amountAmmo;
    }

    public void UpdateCurrentWeaponAmmo(int amountAmmo)
    {
        if (currentWeapon >= 0 && currentWeapon < WeaponsAmmo.Length) WeaponsAmmo[currentWeapon] = amountAmmo;
    }

    /// <summary>The gun index of a gun of the list, or -1.</summary>
    public int IndexOf(Transform gun) => Array.IndexOf(Weapons, gun);

    /// <summary>Sets the reserve entry of a gun by index (a gun writing its own count while another is current).</summary>
    public void SetWeaponAmmo(int weaponNumber, int amountAmmo)
    {
        if (weaponNumber >= 0 && weaponNumber < WeaponsAmmo.Length) WeaponsAmmo[weaponNumber] = amountAmmo;
    }

    public void showAIM(bool show) => AIM?.SetActive(show);

    public void playSwithSound() => myaudioSource?.PlayOneShot(switchsound, 1f);

    public void nextweapon() { }
}
