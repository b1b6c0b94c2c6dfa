using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Platform.WeaponsKit;

/// <summary>
/// The kit's melee weapon, a child of each gun: on "melee" it swings (its clip and a swish), and when the swing's
/// "Strike" event comes it hits whatever is within reach along the view.
/// </summary>
public class MeleeWeapon : Behaviour
{
    public float damage = 60f;
    public float reach = 2f;
    public int mask = Layers.DefaultRaycastLayers;
    public AudioClip? swingSound;
    public AudioSource? audioSource;
    /// <summary>The player's view, along which the blow lands.</summary>
    public Transform? view;
    public HitMarker? hitmarker;
    public GameObject? blood;
    public Animation? myanimation;
    public int swings, strikes;
    public GameObject? lastStruck;

    protected override void Awake() => myanimation ??= GetComponent<Animation>();

    public void melee()
    {
        swings++;
        myanimation?.Play("slash");
        audioSource?.PlayOneShot(swingSound, 1f);
    }

    /// <summary>The moment of the swing that lands (an event of the slash clip).</summary>
    public void Strike()
    {
        strikes++;
        var v = view ?? Transform;
        lastStruck = MeleeStrike.Strike(this, v.Position, v.Forward, reach, damage, mask, hitmarker, blood);
    }
}
