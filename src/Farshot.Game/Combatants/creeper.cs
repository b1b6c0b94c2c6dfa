using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>
/// A monster that roams around where it started, steers off walls, runs at the player it sees inside its cone
/// and claws it at close range (its attack clip calls <see cref="Attack"/> at the blow). Shot to nothing, it
/// leaves its body behind, blasts loose bodies away from the last strike and is gone.
/// </summary>
public class creeper : Behaviour
{
    public const float BlastForce = 120f, BlastRadius = 1f, ClawDamage = 50f;

    public float wanderRadius;
    public float wanderTimer;
    public float hitpoints = 100f;
    public Transform? spawnobject;
    public Transform? target;
    public NavMeshAgent? agent;
    public float walkspeed = 2f;
    public float runspeed = 5f;
    public float timer;
    public Animator? animator;
    public GameObject? player;
    public float viewangle = 60f;
    public float viewdistance = 20f;
    public float attackdistance = 1.5f;
    public AudioSource? myaudio;
    public AudioClip?[] hurtSounds = [];
    public float oldhitpoints;
    public int mask = Layers.DefaultRaycastLayers;
    public float walltreshold = 2f;
    public Vector3 hitreactionVector;
    public Vector3 startposition;

    readonly Collider[] _near = new Collider[32];

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        myaudio = GetComponent<AudioSource>();
        timer = wanderTimer;
        player = World.FindWithTag("Player");
    }

    protected override void Start()
    {
        startposition = Transform.Position;
        oldhitpoints = hitpoints;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (animator != null && agent != null) animator.SetFloat("speed", agent.Velocity.Length() / walkspeed);
        if (hitpoints != oldhitpoints) { animator?.SetBool("gethit", true); oldhitpoints = hitpoints; }
        else animator?.SetBool("gethit", false);

        if (hitpoints <= 0f)
        {
            Die();
            return;
        }

        if (player != null && player.IsDestroyed) player = null;
        if (player != null)
        {
            var v = player.Transform.Position + new Vector3(0f, 0.5f, 0f) - Transform.Position;
            float a = Vectors.Angle(v, Transform.Forward);
            float d = v.Length();
            if (a < viewangle && d <= viewdistance)
            {
                if (d <= attackdistance)
                {
                    agent?.Stop();
                    animator?.SetBool("attack", true);
                    return;
                }
                if (agent != null)
                {
                    agent.Speed = runspeed;
                    agent.Resume();
                    agent.Destination = player.Transform.Position;
                }
                var look = Rotation.LookRotation(v);
                look.X = 0f; look.Z = 0f;
                Transform.Rotation = Rotation.Slerp(Transform.Rotation, Quaternion.Normalize(look), 3f * dt);
                animator?.SetBool("attack", false);
                return;
            }
        }
        dowander();
        animator?.SetBool("attack", false);
    }

    void Die()
    {
        var self = Transform;
        if (spawnobject != null) Instantiate(spawnobject.GameObject, self.Position, self.Rotation);
        int n = Physics.OverlapSphereNonAlloc(hitreactionVector, BlastRadius, _near);
        for (int i = 0; i < n; i++)
        {
            var body = _near[i].GetComponent<Rigidbody>();
            if (body == null) continue;
            var dir = (body.Transform.Position - hitreactionVector).Normalized();
            body.AddForceAtPosition(dir * BlastForce, hitreactionVector, ForceMode.Force);
        }
        Destroy(GameObject);
    }

    /// <summary>One frame of wandering: walls turn it away, and every <see cref="wanderTimer"/> seconds it heads somewhere new.</summary>
    public void dowander()
    {
        float dt = Time.DeltaTime;
        agent?.Resume();
        var from = Transform.Position + Vector3.UnitY;
        // the side rays follow the creeper's own right and left
        var right = Transform.Right;
        bool front = Physics.Raycast(from, Transform.Forward, walltreshold, mask);
        bool rightHit = Physics.Raycast(from, right, walltreshold, mask);
        bool leftHit = Physics.Raycast(from, -right, walltreshold, mask);
        if (front)
        {
            if (rightHit) Turn(-50f, dt);
            else { Steering(false); Turn(50f, dt); }
            Steering(false);
        }
        if (front && rightHit) { Steering(false); Turn(-50f, dt); }
        else if (front && leftHit) { Steering(false); Turn(50f, dt); }
        else Steering(true);

        timer += dt;
        if (agent != null) agent.Speed = walkspeed;
        if (timer >= wanderTimer)
        {
            if (agent != null) agent.Destination = RandomNavSphere(startposition, wanderRadius, -1);
            timer = 0f;
        }
    }

    void Steering(bool on) { if (agent != null) agent.UpdateRotation = on; }

    void Turn(float degrees, float dt)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = Vector3.Lerp(e, new Vector3(e.X, e.Y + degrees, e.Z), Mathf.Clamp01(2f * dt));
    }

    /// <summary>A random reachable point within <paramref name="dist"/> of <paramref name="origin"/>; the origin when the grid has none there.</summary>
    public Vector3 RandomNavSphere(Vector3 origin, float dist, int layermask)
    {
        var p = Random.InsideUnitSphere * dist + origin;
        return World.Navigation.SamplePosition(p, out var hit, dist, layermask) ? hit.Position : origin;
    }

    /// <summary>Takes a hit, with a hurt sound unless one is still playing.</summary>
    public void Damage(float damage)
    {
        if (myaudio != null && !myaudio.IsPlaying && hitpoints >= 0f && hurtSounds.Length >= 2)
        {
            int i = Random.Range(1, hurtSounds.Length);
            var clip = hurtSounds[i];
            myaudio.Clip = clip;
            myaudio.Pitch = 0.9f + 0.1f * Random.Value;
            myaudio.Play();
            // the one just played goes to slot 0, so it is not drawn twice running
            hurtSounds[i] = hurtSounds[0];
            hurtSounds[0] = clip;
        }
        hitpoints -= damage;
    }

    public void hitvector(Vector3 davector) => hitreactionVector = davector;

    /// <summary>The claw's blow, called by the attack clip.</summary>
    public void Attack()
    {
        player?.SendMessageUpwards("Damage", ClawDamage, SendMessageOptions.DontRequireReceiver);
    }
}
