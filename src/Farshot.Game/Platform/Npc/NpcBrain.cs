using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Player;
using Farshot.Game.State;

namespace Farshot.Game.Platform.Npc;

/// <summary>What a soldier is about: standing, walking its beat, looking into something, searching, fighting.</summary>
public enum NpcState { Idle, Patrol, Alert, Hunt, Attack }

/// <summary>What the senses found at the last think.</summary>
[Flags]
public enum NpcConditions
{
    None = 0,
    SeeEnemy = 1, EnemyOccluded = 2, NewEnemy = 4, HeardNoise = 8, HeardDanger = 16,
    LightDamage = 32, HeavyDamage = 64, CanShoot = 128, NoAmmo = 256, TooFar = 512,
}

/// <summary>
/// The NPC kit's per-character brain. It thinks ten times a second (soldiers take turns), sees with a cone,
/// a detection meter and rays at eye height, hears shots through the registry, remembers where it last saw
/// its enemy, and fights from cover with the squad's attack tokens. Walking, turning and the animator's
/// parameters follow what it decided every frame.
/// </summary>
public partial class NpcBrain : Behaviour
{
    /// <summary>The character's damage component, which takes the hits its body parts receive.</summary>
    public CharacterDamage? damageComponent;

    // ---- what the damage code reads and writes ----
    public int factionNum = 1;
    public bool damaged;
    public bool huntPlayer;
    public bool ignoreFriendlyFire;
    public GameObject? playerObj;
    public Transform? target;
    public NpcBrain? targetBrain;
    public bool playerAttacked;
    public float eyeHeight = 1.6f;
    public float targetEyeHeight = 1.6f;
    /// <summary>Game time of the last hit on this character.</summary>
    public float attackedTime = float.NegativeInfinity;
    public bool playerIsBehind;
    public Animator? animator;
    public NpcShooter? shooter;
    public NavMeshAgent? agent;
    public Collider[] colliders = [];
    public NpcRegistry? registry;
    public NpcSpawner? spawner;
    public bool spawned;

    // ---- ranges and beat ----
    public float shootRange = NpcTuning.ShootRange;
    public float attackRange = NpcTuning.AttackRange;
    public float listenRange = NpcTuning.ListenRange;
    public float sightRange = NpcTuning.SightRange;
    /// <summary>Where the soldier walks on patrol, in turn; none and a radius of 0 keeps it standing.</summary>
    public Transform[] patrolPoints = [];
    public float patrolRadius;
    public float difficulty = 1f;
    /// <summary>Stable number for this soldier's own random stream; the registry gives one when it is 0.</summary>
    public int id;

    // ---- state, for the level, the overlay and tests ----
    public NpcState state;
    public NpcConditions conditions;
    public float meter;
    public bool seesTarget;
    public bool hasLkp;
    public Vector3 lkp;
    public float lastSeenTime = float.NegativeInfinity;
    /// <summary>Seconds of continuous sight of the target; falls while it is hidden.</summary>
    public float sightTime;
    public bool inCover;
    public bool coverIsFull;
    public Vector3 coverPoint;
    public int decisions;

    RandomSource? _rng;
    // the stream's object, made with the cover room; it is seeded when the stream is first drawn
    RandomSource? _spareRng;
    NpcCover? _cover;
    playercontroller? _pc;
    CharacterController? _pcBody;
    float _think, _nextSight, _lastSenseTime, _stateSince, _meterFullAt = float.NegativeInfinity;
    float _reactionAt = float.PositiveInfinity, _allRoundUntil = float.NegativeInfinity, _hitAt = float.NegativeInfinity;
    int _heardSequence, _deferredSince = -1;
    Vector3 _stimulus, _prevSeenPos, _targetVelocity, _home;
    float _prevSeenTime = float.NegativeInfinity, _reversedAt = float.NegativeInfinity, _stimulusTime;
    bool _hitByPlayer, _handledHit = true;
    Vector3 _seenPos;
    float _squadSeenBefore = float.NegativeInfinity;
    float _seenTime = float.NegativeInfinity;

    bool _started;
    int _worldMask;

    public RandomSource Rng => _rng ??= (registry ?? NpcRegistry.Ensure(World)).StreamFor(id, _spareRng);

    /// <summary>
    /// Makes the cover search's working room and the random stream's object now, for a soldier placed to be shown
    /// later: its start, mid-fight, would make them then. (Its random stream is still drawn at its start, where the
    /// level's draws expect it.)
    /// </summary>
    public void PrepareCover()
    {
        _cover ??= new NpcCover();
        _spareRng ??= new RandomSource(0);
    }
    public Vector3 Eye => Transform.Position + new Vector3(0f, eyeHeight, 0f);
    public float StateTime => Time.GameTime - _stateSince;

    /// <summary>World geometry only: what hides a body from a soldier's eyes.</summary>
    public static int SightMask => Layers.AllExcept(Layers.IgnoreRaycast, 8, PlayerRig.PlayerLayer, 13, 16);

    protected override void Start()
    {
        registry ??= NpcRegistry.Ensure(World);
        registry.Register(this);
        _rng ??= registry.StreamFor(id, _spareRng);
        _cover ??= new NpcCover();
        _worldMask = SightMask;
        agent ??= GetComponent<NavMeshAgent>();
        animator ??= GetComponent<Animator>();
        shooter ??= GetComponent<NpcShooter>();
        damageComponent ??= GetComponent<CharacterDamage>();
        if (playerObj == null) playerObj = World.FindWithTag("Player");
        if (target == null && playerObj != null && factionNum != PlayerSide) target = playerObj.Transform;
        CachePlayer();
        _home = Transform.Position;
        _heardSequence = registry.NoiseSequence;
        // soldiers take turns to think
        _think = NpcTuning.ThinkInterval * ((id * 7919) % 97) / 97f;
        _lastSenseTime = Time.GameTime;
        _stateSince = Time.GameTime;
        if (agent != null) { agent.Speed = NpcTuning.WalkSpeed; agent.AngularSpeed = 360f; agent.StoppingDistance = 0.3f; }
        state = patrolPoints.Length > 0 || patrolRadius > 0f ? NpcState.Patrol : NpcState.Idle;
        _started = true;
    }

    void CachePlayer()
    {
        _pc = playerObj?.GetComponent<playercontroller>();
        _pcBody = playerObj?.GetComponent<CharacterController>();
        if (_pc?.mycamera != null && target == playerObj?.Transform)
            targetEyeHeight = _pc.mycamera.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (!_started) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (MainGameInfo.killedNumber == 2)
        {
            shootRange = NpcTuning.ShootRange;
            attackRange = NpcTuning.AttackRange;
            listenRange = NpcTuning.ListenRange;
            MainGameInfo.killedNumber = 3;
        }
        _think -= dt;
        if (_think <= 0f)
        {
            _think += NpcTuning.ThinkInterval;
            if (_think <= 0f) _think = NpcTuning.ThinkInterval;
            Think();
        }
        else if (_deferredSince >= 0) Sense(Time.GameTime); // a sight check that lacked rays tries again
        Act(dt);
    }

    void Think()
    {
        float now = Time.GameTime;
        if (target != null && (target.IsDestroyed || !target.GameObject.ActiveInHierarchy || targetBrain != null && !targetBrain.Enabled))
        {
            // gone, or dead
            target = null; targetBrain = null; seesTarget = false; _nextTargetScan = 0f;
        }
        if (playerObj != null && playerObj.IsDestroyed) { playerObj = null; _pc = null; _pcBody = null; }
        if (target == null && playerObj != null && factionNum != PlayerSide) { target = playerObj.Transform; CachePlayer(); }
        PickTarget(now);
        conditions &= NpcConditions.SeeEnemy | NpcConditions.EnemyOccluded; // sight is kept between checks
        Sense(now);
        Hear(now);
        _squadSeenBefore = registry!.SquadOf(factionNum).sharedSeenTime;
        Remember(now);
        Decide(now);
    }

    // ---- memory ----

    void Remember(float now)
    {
        var squad = registry!.SquadOf(factionNum);
        if (seesTarget && target != null && _seenTime > lastSeenTime)
        {
            // what the last look saw, not where the target is now
            var p = _seenPos;
            now = _seenTime;
            if (!float.IsNegativeInfinity(_prevSeenTime) && now - _prevSeenTime > 1e-3f && now - _prevSeenTime < 1f)
            {
                var v = (p - _prevSeenPos) / (now - _prevSeenTime);
                if (Vector3.Dot(v, _targetVelocity) < -0.25f * v.LengthSquared() && v.LengthSquared() > 1f) _reversedAt = now;
                _targetVelocity = v;
            }
            _prevSeenPos = p; _prevSeenTime = now;
            lkp = p; hasLkp = true; lastSeenTime = now;
            if (target == playerObj?.Transform) squad.Saw(p, now);
        }
        else if (target == playerObj?.Transform && squad.HasSharedLkp && squad.sharedSeenTime > lastSeenTime)
        {
            // the squad saw it more lately than this soldier did
            lkp = squad.sharedLkp; hasLkp = true;
        }
        // the player standing close behind is open to a stab
        playerIsBehind = false;
        if (playerObj != null)
        {
            var to = playerObj.Transform.Position - Transform.Position;
            to.Y = 0f;
            float d = to.Length();
            playerIsBehind = d < NpcTuning.BehindDistance && d > 1e-3f && Vector3.Dot(Transform.Forward, to / d) < -0.5f;
        }
    }

    /// <summary>A hit landed on this character: it sees all round for a moment and knows roughly where the shot came from.</summary>
    public void NoteHit(Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        float now = Time.GameTime;
        _hitAt = now;
        _allRoundUntil = now + NpcTuning.AllRoundAfterHit;
        _hitByPlayer = isPlayer;
        _handledHit = false;
        var from = isPlayer && playerObj != null ? playerObj.Transform.Position : attacker?.Position ?? attackerPos;
        float d = Vector3.Distance(from, Transform.Position);
        _stimulus = from + Scatter(d * Rng.Range(0.1f, 0.2f));
        _stimulusTime = now;
        conditions |= NpcConditions.LightDamage;
    }

    /// <summary>An ally in a fight called out where the enemy is; it arrives after a short delay.</summary>
    public void HearShout(Vector3 where, float delay)
    {
        if (state == NpcState.Attack && seesTarget) return;
        _shoutAt = Time.GameTime + delay;
        _shoutPos = where + Scatter(NpcTuning.ShoutError);
    }

    float _shoutAt = float.PositiveInfinity;
    Vector3 _shoutPos;

    Vector3 Scatter(float radius)
    {
        float a = Rng.Range(0f, MathF.PI * 2f);
        float r = radius * MathF.Sqrt(Rng.Value);
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }

    protected override void OnDisable()
    {
        registry?.SquadOf(factionNum).Leave(this);
        registry?.ReleaseCover(this);
    }
}
