using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>A close-range attacker: within reach of the player it turns to it, shows its muzzle and wears down a health bar.</summary>
public class enemyai : Behaviour
{
    public float attackDist = 5f;
    public Transform? player;
    public float fireRate = 0.5f;
    public float nextFire;
    public float damage;
    public AnimationClip? attackAnim;
    public AnimationClip? idleAnim;
    public Transform? enemy;
    public AudioClip? enemyattack;
    public float localSpeed = 5f;
    public Slider? mainSlider;
    public GameObject? muzzle;
    public RaycastHit hit;

    protected override void Start()
    {
        // levels name the player "playerController": the tag finds it when the name does not
        player = (World.Find("Player") ?? World.FindWithTag("Player"))?.Transform;
        muzzle?.SetActive(false);
    }

    protected override void Update()
    {
        if (player == null || enemy == null || player.IsDestroyed) return;
        if (Vector3.Distance(player.Position, enemy.Position) <= attackDist)
        {
            muzzle?.SetActive(true);
            Attack();
        }
        else muzzle?.SetActive(false);
    }

    /// <summary>One frame of attacking.</summary>
    public void Attack()
    {
        if (attackAnim != null) enemy!.GetComponent<Animation>()?.Play(attackAnim.Name);
        var look = Rotation.LookRotation(player!.Position - enemy!.Position);
        enemy.Rotation = Rotation.Slerp(enemy.Rotation, look, 9f * Time.DeltaTime);
        enemy.EulerAngles = new Vector3(0f, enemy.EulerAngles.Y, 0f);
        if (Time.GameTime > nextFire)
        {
            nextFire = Time.GameTime + fireRate;
            if (mainSlider != null) mainSlider.Value -= damage;
            if (enemyattack != null) PlayAudioClip(enemyattack, Transform.Position, 0.1f);
        }
    }

    /// <summary>Plays a sound at a point, and once more from the attacker itself.</summary>
    public void PlayAudioClip(AudioClip clip, Vector3 position, float volume)
    {
        var go = CreateObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.MinDistance = 20f;
        source.Play();
        GetComponent<AudioSource>()?.PlayOneShot(clip, 0.4f);
        Destroy(go, clip.Length);
    }
}
