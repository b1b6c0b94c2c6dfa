using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.Weapons;

namespace Farshot.Game.Platform.WeaponsKit;

/// <summary>
/// The kit's grenade thrower, a child of each gun: on "throwstuff" it spends one of the selector's grenades and
/// plays the throw; at the clip's "Release" event the grenade leaves the hand along the view.
/// </summary>
public class GrenadeThrower : Behaviour
{
    public GameObject? grenade;
    public float throwSpeed = 17f;
    public float lift = 3.5f;
    public AudioClip? throwSound;
    public AudioSource? audioSource;
    public Transform? view;
    /// <summary>The grenade in the hand, hidden once it has left.</summary>
    public GameObject? heldGrenade;
    public Animation? myanimation;
    public weaponselector? inventory;
    public int thrown;
    public GameObject? lastGrenade;

    protected override void Awake()
    {
        myanimation ??= GetComponent<Animation>();
        inventory ??= World.Find(PlayerRig.ObjectName)?.GetComponent<weaponselector>();
    }

    public void throwstuff()
    {
        if (inventory == null || inventory.grenade < 1) return;
        if (myanimation != null && myanimation.IsPlaying("throw")) return;
        inventory.grenade -= 1;
        heldGrenade?.SetActive(true);
        myanimation?.Play("throw");
        audioSource?.PlayOneShot(throwSound, 1f);
    }

    /// <summary>The moment the hand lets go (an event of the throw clip).</summary>
    public void Release()
    {
        heldGrenade?.SetActive(false);
        if (grenade == null) { Log.Error($"GrenadeThrower on {Name}: no grenade template"); return; }
        var v = view ?? Transform;
        var at = v.Position + v.Forward * 0.6f - v.Up * 0.15f;
        var g = Instantiate(grenade, at, v.Rotation);
        var body = g.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = v.Forward * throwSpeed + Vector3.UnitY * lift;
            body.AngularVelocity = v.Right * 8f;
        }
        thrown++;
        lastGrenade = g;
    }
}
