using System.Collections;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Wildlife;

/// <summary>
/// A deer: walks its waypoints and grazes, lies down, waits for the rock alarm, or flees once the player has
/// fired. Moves its own transform; one hit kills it and costs the mission its objective.
/// </summary>
public class DeerBehaviour : Behaviour, IAnimalHits
{
    /// <summary>How close a waypoint counts as reached (strictly closer).</summary>
    public const float ArrivalDistance = 5f;
    /// <summary>A fleeing runner goes this many times its walking speed.</summary>
    public const float RunFactor = 3f;
    /// <summary>Seconds from the killing hit until the deer is taken away.</summary>
    public const float RemoveDelay = 1.5f;

    public Animator? animator;
    public bool fired;
    public bool idlePeriod;
    public bool isAlive = true;
    public bool isBodyShot;
    public bool isHeadShot;
    public bool isNeckShot;
    public int currentWaypointIndex;
    public Vector3 targetPos;
    public float speed = 10f;
    public Transform[] waypoints = [];
    public DeerType deerType;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        animator = GetComponent<Animator>();
        switch (deerType)
        {
            case DeerType.patrol:
                animator?.SetTrigger("WalkingFlag");
                targetPos = WaypointPosition();
                break;
            case DeerType.runner:
                animator?.SetTrigger("EatingFlag");
                targetPos = WaypointPosition();
                break;
            case DeerType.laydown:
            case DeerType.eatingmaniac:
                if (animator != null) animator.Speed = Random.Range(0.7f, 1f);
                animator?.SetTrigger("EatingFlag");
                break;
        }
    }

    // a deer without waypoints stays where it is rather than failing
    Vector3 WaypointPosition() =>
        currentWaypointIndex < waypoints.Length && waypoints[currentWaypointIndex] != null
            ? waypoints[currentWaypointIndex].Position : Transform.Position;

    void NextWaypoint()
    {
        currentWaypointIndex++;
        if (currentWaypointIndex >= waypoints.Length) currentWaypointIndex = 0;
        targetPos = WaypointPosition();
    }

    protected override void Update()
    {
        if (MainGameInfo.pauseFlag || !isAlive) return;
        if (Input.GetMouseButtonDown(1)) MainGameInfo.hitRockFlag = true;

        switch (deerType)
        {
            case DeerType.patrol:
            {
                Vector3 before = Transform.Position;
                TurnToTarget();
                if (!idlePeriod) Walk(speed);
                if (!idlePeriod && DistanceToTarget(before.Y) < ArrivalDistance)
                {
                    idlePeriod = true;
                    NextWaypoint();
                    StartCoroutine(IdleAction());
                }
                break;
            }
            case DeerType.laydown:
                if (!idlePeriod)
                {
                    idlePeriod = true;
                    StartCoroutine(Laydown());
                }
                break;
            case DeerType.eatingmaniac:
                if (MainGameInfo.hitRockFlag)
                {
                    if (!idlePeriod) animator?.SetTrigger("RunFlag");
                    idlePeriod = true;
                }
                break;
            case DeerType.runner:
                if (MainGameInfo.isFired)
                {
                    if (!fired)
                    {
                        fired = true;
                        animator?.SetTrigger("RunFlag");
                    }
                    Vector3 before = Transform.Position;
                    TurnToTarget();
                    Walk(RunFactor * speed);
                    if (DistanceToTarget(before.Y) < ArrivalDistance) NextWaypoint();
                }
                break;
        }
    }

    void TurnToTarget()
    {
        var to = targetPos - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(to), speed * Time.DeltaTime);
    }

    void Walk(float rate) => Transform.Translate(Transform.Forward * (rate * Time.DeltaTime), Space.World);

    // the waypoint is taken at the height the deer had before this frame's step
    float DistanceToTarget(float height) => Vector3.Distance(Transform.Position, new Vector3(targetPos.X, height, targetPos.Z));

    public IEnumerator IdleAction()
    {
        animator?.SetTrigger("EatingFlag");
        yield return new WaitForSeconds(Random.Range(7f, 15f));
        animator?.SetTrigger("WalkingFlag");
        idlePeriod = false;
    }

    public IEnumerator Laydown()
    {
        yield return new WaitForSeconds(Random.Range(7f, 15f));
        animator?.SetTrigger("LaydownFlag");
    }

    /// <summary>The arrival event of the deer's clips.</summary>
    public void OnArrived() => animator?.SetTrigger("HitRockFlag");

    public bool Dead => !isAlive;

    public void OnDamageBody(float damage) => Hit();

    public void OnDamageHead(float damage) => Hit();

    void Hit()
    {
        if (!isAlive) return;
        isAlive = false;
        MainGameInfo.missedObjective = true;
        animator?.SetTrigger("DeathFlag");
        Destroy(GameObject, RemoveDelay);
    }
}
