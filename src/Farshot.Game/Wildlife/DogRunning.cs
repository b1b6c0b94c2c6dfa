/*
 * Runs the animal as a state machine: Update reads currentType on each unpaused frame, acts on it,
 * and writes the next state back to the same field. The player chase goes from attack to bite
 * within attackRange, then swings between bite and follow as the distance changes; a deer hunter
 * joins at bite once it reaches its deer. Start looks up the agent and the player that the chase
 * relies on. Hits come in through IAnimalHits and set deathFlag, which ends chasing and biting.
 * Kills, a missed objective and an escape are reported through the static MainGameInfo.
 */
using System.Collections;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.State;

namespace Farshot.Game.Wildlife;

/// <summary>
/// The attack dog: once the player has fired it runs the player down on the navigation grid, bites within reach
/// at most every <see cref="fireRate"/> seconds, and chases again when the player gets away. It can also hunt a
/// deer. Body hits take health and stop it for a moment; a head hit kills at once.
/// </summary>
public class DogRunning : Behaviour, IAnimalHits
{
    /// <summary>
    /// The starting state is set through currentType; bite and follow are reached by transitions in
    /// Update. Crawling and Patrol only choose an animation trigger in Start, as Update has no case
    /// for them.
    /// </summary>
    public enum CrocodileType { Sleepy = 0, Crawling = 1, Hidden = 2, DeerHunter = 3, Patrol = 4, attack = 5, bite = 6, follow = 7 }

    public const float DeerReach = 3f;
    public const float FleeSpeed = 3f;
    public const float EscapeTime = 4f;
    public const float RemoveDelay = 2f;
    /// <summary>Stopping distance the agent keeps after a stop.</summary>
    public const float StopDistance = 0.8f;
    public const float MinChaseSpeed = 2f, MaxChaseSpeed = 4f;
    /// <summary>Seconds between barks while it runs.</summary>
    public const float MinBarkGap = 1.2f, MaxBarkGap = 2.6f;

    public CrocodileType currentType;
    public Transform? deer;
    public float health = 100f;
    /// <summary>
    /// Used for the deer hunt only; the chase after the player draws its speed from MinChaseSpeed
    /// to MaxChaseSpeed.
    /// </summary>
    public float speed = 5f;
    public float fireRate = 5f;
    /// <summary>
    /// GameTime of the last bite. Left at 0 with fireRate 5, it holds back the first bite until
    /// GameTime has passed 5.
    /// </summary>
    public float lastFireTime;
    public Animator? animator;
    /// <summary>
    /// In Sleepy it marks that the flight has begun; in attack and DeerHunter a true value keeps
    /// the animal from chasing.
    /// </summary>
    public bool runningFlag;
    public bool deathFlag;
    public Transform? Target;
    public NavMeshAgent? agent;
    public float followSpeed = 1f;
    public float attackRange;
    public float attackLookRange;
    public float damageAmt;
    public Animator? deerAnimator;
    public Rigidbody? m_Rigidbody;

    /// <summary>Where its bark and bite are heard; set by the rig.</summary>
    public AudioSource? voice;
    public AudioClip? barkClip;
    public AudioClip? biteClip;
    float _nextBark;

    protected override void Start()
    {
        m_Rigidbody = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        switch (currentType)
        {
            case CrocodileType.Crawling: animator?.SetTrigger("CrawlingFlag"); break;
            case CrocodileType.Hidden:
            case CrocodileType.DeerHunter:
            case CrocodileType.Patrol: animator?.SetTrigger("Swim"); break;
        }
        agent ??= GetComponent<NavMeshAgent>();
        Target = FindObjectOfType<playercontroller>()?.Transform;
        if (deer != null) deerAnimator = deer.GetComponent<Animator>();
    }

    /// <summary>
    /// Without a player it gives the animal's own position, so FollowPlayer sends the agent to
    /// where it already stands.
    /// </summary>
    public Vector3 GetPlayerPosition() => Target?.Position ?? Transform.Position;

    public Vector3 GetAnimalPosition() => deer?.Position ?? Transform.Position;

    protected override void Update()
    {
        if (MainGameInfo.pauseFlag) return;
        // With no player the distance is infinite, so a finite attackRange is never met and bite
        // falls back to follow.
        float d = Target != null ? Vector3.Distance(Transform.Position, Target.Position) : float.PositiveInfinity;
        switch (currentType)
        {
            case CrocodileType.Sleepy:
                if (!MainGameInfo.isFired) break;
                if (!runningFlag)
                {
                    runningFlag = true;
                    animator?.SetTrigger("IsFired");
                    // The trigger and the timer start once, on the first frame after the shot;
                    // movement begins on the next. At FleeSpeed 3 for EscapeTime 4 it covers about
                    // 12 units before the escape counts.
                    StartCoroutine(CrocodileWentRiver());
                }
                else if (!deathFlag)
                {
                    Transform.Translate(Transform.Forward * (FleeSpeed * Time.DeltaTime), Space.World);
                }
                break;
            case CrocodileType.Hidden:
                if (MainGameInfo.isFired && !deathFlag && !runningFlag) runningFlag = true;
                break;
            case CrocodileType.DeerHunter:
                if (deathFlag || runningFlag) break;
                FollowAnimal();
                if (deer != null && Vector3.Distance(Transform.Position, deer.Position) < DeerReach)
                {
                    TurnAndStop();
                    // From here on the player's distance decides, not the deer's: the next bite
                    // frame turns to follow if the player is beyond attackRange.
                    currentType = CrocodileType.bite;
                    MainGameInfo.missedObjective = true;
                    deerAnimator?.SetTrigger("dead");
                }
                break;
            case CrocodileType.attack:
                if (!MainGameInfo.isFired) break;
                if (deathFlag) { StopAgent(); break; }
                if (runningFlag) break;
                FollowPlayer();
                animator?.SetTrigger("IsFired");
                Bark();
                // Tested after FollowPlayer, which has just resumed the agent; TurnAndStop must
                // come last or the dog would keep moving while it bites.
                if (d <= attackRange)
                {
                    TurnAndStop();
                    if (m_Rigidbody != null) m_Rigidbody.Constraints = RigidbodyConstraints.FreezePosition;
                    currentType = CrocodileType.bite;
                }
                break;
            case CrocodileType.bite:
                if (deathFlag) break;
                if (d > attackRange) currentType = CrocodileType.follow;
                animator?.SetTrigger("BiteFlag");
                // The state is checked again because the line above may just have switched to
                // follow, and a player out of range must not be bitten.
                if (currentType == CrocodileType.bite && Time.GameTime - lastFireTime > fireRate)
                {
                    lastFireTime = Time.GameTime;
                    Attack();
                }
                break;
            case CrocodileType.follow:
                if (deathFlag) { StopAgent(); break; }
                animator?.SetTrigger("IsFired");
                FollowPlayer();
                Bark();
                if (d <= attackRange)
                {
                    TurnAndStop();
                    currentType = CrocodileType.bite;
                }
                break;
        }
    }

    /// <summary>Faces the player, upright, and stands still.</summary>
    void TurnAndStop()
    {
        if (Target != null) Transform.LookAt(Target.Position);
        // LookAt tilts the body when the player stands higher or lower, so only the yaw is kept.
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, e.Y, 0f);
        StopAgent();
    }

    public void StopAgent()
    {
        if (agent == null) return;
        agent.StoppingDistance = StopDistance;
        agent.Stop();
        agent.Speed = 0f;
    }

    public void FollowPlayer()
    {
        if (deathFlag) { Log.Info("dead is true"); return; }
        if (agent == null) return;
        agent.SetDestination(GetPlayerPosition());
        // Undoes StopAgent, which both stops the agent and zeroes its speed; restoring only one
        // would leave the dog standing.
        agent.Resume();
        // Drawn anew on every call, so the pace changes from frame to frame during a chase.
        agent.Speed = Random.Range(MinChaseSpeed, MaxChaseSpeed);
    }

    public void FollowAnimal()
    {
        if (deathFlag) { Log.Info("dead is true"); return; }
        if (agent == null) return;
        agent.SetDestination(GetAnimalPosition());
        agent.Resume();
        agent.Speed = speed;
    }

    /// <summary>
    /// Keeps no timing of its own: the fireRate gap is enforced by the bite state, so another
    /// caller would bite at once.
    /// </summary>
    public void Attack()
    {
        if (deathFlag) return;
        Target?.GetComponent<playercontroller>()?.Damage(damageAmt);
        if (voice != null && biteClip != null) voice.PlayOneShot(biteClip);
    }

    void Bark()
    {
        if (voice == null || barkClip == null || Time.GameTime < _nextBark) return;
        voice.PlayOneShot(barkClip);
        // A bark at GameTime 10 allows the next between 11.2 and 12.6. The field starts at 0, so
        // the first chase frame can bark straight away.
        _nextBark = Time.GameTime + Random.Range(MinBarkGap, MaxBarkGap);
    }

    public IEnumerator CrocodileWentRiver()
    {
        yield return new WaitForSeconds(EscapeTime);
        // Death is checked after the wait because the body outlives the kill by RemoveDelay: shot
        // 3 seconds into the flight, it is still there when the 4 seconds end.
        if (!deathFlag) MainGameInfo.enemyReachedTarget = true;
    }

    public bool Dead => deathFlag;

    /// <summary>A hit on the body.</summary>
    public void OnDamageBody(float damage)
    {
        Log.Info("damage value " + damage);
        // In mission 1 body hits do nothing, while head hits still kill.
        if (deathFlag || MainGameInfo.currentMission == 1 || health < 0f) return;
        health -= damage;
        if (m_Rigidbody != null) m_Rigidbody.Constraints = RigidbodyConstraints.FreezePosition;
        // The halt lasts until a chasing state next calls FollowPlayer or FollowAnimal.
        StopAgent();
        // Death needs health below zero: two hits of 50 on 100 leave 0 and a living dog, and the
        // next hit above 0 kills it.
        if (health < 0f)
        {
            deathFlag = true;
            animator?.SetTrigger("DeathFlag");
            Destroy(GameObject, RemoveDelay);
            MainGameInfo.killedNumber++;
        }
    }

    /// <summary>A hit on the head; the amount is ignored.</summary>
    public void OnDamageHead(float damage)
    {
        // Head and body hits share deathFlag, so a dog struck again before it is removed adds only
        // one to killedNumber.
        if (deathFlag) return;
        MainGameInfo.killedNumber++;
        deathFlag = true;
        animator?.SetTrigger("DeathFlag");
        Destroy(GameObject, RemoveDelay);
    }
}
