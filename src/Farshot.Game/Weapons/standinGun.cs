using System.Collections;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// A plain gun for the weapon rig until the real firearm is in: it answers the selector's messages, keeps a clip
/// and a reserve, copies its clip count to the selector every frame, and can be emptied and reloaded by hand
/// ("Fire1", "Reload") so switching, hiding and the ammunition label can be tried.
/// </summary>
public class standinGun : Behaviour
{
    public int ammo = 60;
    public int currentammo = 20;
    public int clipSize = 20;
    public float fireInterval = 0.15f;
    public float reloadTime = 1.2f;
    public bool isreloading;
    /// <summary>"normal" after doNormal, "retracted" after doRetract, "" before either.</summary>
    public string pose = "";
    public int doNormalCount, doRetractCount;
    public weaponselector? inventory;

    float _nextShot;

    protected override void Start()
    {
        clipSize = currentammo;
        Hello();
    }

    void Hello()
    {
        if (inventory != null) return;
        inventory = GetComponentInParent<weaponselector>();
        inventory?.InitCurrentWeaponAmmo(ammo);
    }

    protected override void Update()
    {
        if (inventory != null) inventory.currentammo = currentammo;
        if (isreloading) return;
        if (Input.GetButton("Fire1") && currentammo > 0 && Time.GameTime >= _nextShot)
        {
            currentammo--;
            _nextShot = Time.GameTime + fireInterval;
        }
        if (Input.GetButton("Reload") && currentammo != clipSize && ammo >= 1) StartCoroutine(setreload());
    }

    IEnumerator setreload()
    {
        if (inventory != null) inventory.canswitch = false;
        isreloading = true;
        yield return new WaitForSeconds(reloadTime);
        int take = Math.Min(clipSize, ammo);
        currentammo = take;
        ammo -= take;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
        isreloading = false;
        if (inventory != null) inventory.canswitch = true;
    }

    public void doNormal()
    {
        Hello();
        pose = "normal";
        doNormalCount++;
        if (isreloading) { isreloading = false; StartCoroutine(setreload()); }
    }

    public void doRetract()
    {
        pose = "retracted";
        doRetractCount++;
    }

    public void pickAmmo(int inventoryAmmo) => ammo = inventoryAmmo;
}
