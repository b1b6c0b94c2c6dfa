using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Platform;

/// <summary>A pick-up volume: acts once when the player walks in, plays the switch sound and removes itself.</summary>
public abstract class PickupVolume : Behaviour
{
    bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !other.CompareTag("Player")) return;
        var selector = other.GetComponent<weaponselector>() ?? other.GetComponentInParent<weaponselector>();
        if (selector == null) return;
        _taken = true;
        Give(selector);
        selector.playSwithSound();
        Destroy(GameObject);
    }

    protected abstract void Give(weaponselector selector);
}

/// <summary>Reserve rounds for one gun.</summary>
public class AmmoPickup : PickupVolume
{
    public int weaponNumber = 1;
    public int amount = 30;

    protected override void Give(weaponselector selector) => selector.PickAmmo(weaponNumber, amount);
}

/// <summary>One grenade.</summary>
public class GrenadePickup : PickupVolume
{
    protected override void Give(weaponselector selector) => selector.grenade += 1;
}

/// <summary>Makes a gun owned, so stepping through the guns finds it.</summary>
public class WeaponPickup : PickupVolume
{
    public int weaponNumber;

    protected override void Give(weaponselector selector)
    {
        if (weaponNumber >= 0 && weaponNumber < selector.HaveWeapons.Length) selector.HaveWeapons[weaponNumber] = true;
        else Log.Error($"weapon pick-up {Name}: gun {weaponNumber} is not in the list of {selector.HaveWeapons.Length}");
    }
}
