using System.Collections;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Wildlife;

/// <summary>
/// A crocodile: sleeps on the bank until the player fires and then slips away into the river, crawls or swims in
/// place, lurks, or hunts a deer. Body hits take health, a head hit kills at once.
/// </summary>
public class CrocodileBehaviour : Behaviour, IAnimalHits
{
    public enum CrocodileType { Sleepy = 0, Crawling = 1, Hidden = 2, DeerHunter = 3, Patrol = 4, attack = 5 }

    /// <summary>A hunter bites once its deer is strictly closer than this.</summary>
    public const float BiteDistance = 3f;
    /// <summary>Units per second of a sleeper slipping away.</summary>
    public const float FleeSpeed = 3f;
    /// <summary>Seconds of fleeing after which the crocodile has got away.</summary>
    public const float EscapeTime = 4f;
    public const float RemoveDelay = 5f;

    public CrocodileType currentType;
    public Transform? deer;
    public float health = 100f;
    public float speed = 5f;
    public float fireRate = 5f;
    public float lastFireTime;
    public Animator? animator;
    public bool runningFlag;
    public bool deathFlag;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        switch (currentType)
        {
            case CrocodileType.Crawling: animator?.SetTrigger("CrawlingFlag"); break;
            case CrocodileType.Hidden:
            case CrocodileType.DeerHunter:
            case CrocodileType.Patrol: animator?.SetTrigger("Swim"); break;
        }
    }

    protected override void Update()
    {
        if (MainGameInfo.pauseFlag) return;
        switch (currentType)
        {
            case CrocodileType.DeerHunter:
                if (!deathFlag) Hunt();
                break;
            case CrocodileType.Hidden:
                if (MainGameInfo.isFired && !deathFlag && !runningFlag) runningFlag = true;
                break;
            case CrocodileType.Sleepy:
                if (!MainGameInfo.isFired) break;
                if (!runningFlag)
                {
                    runningFlag = true;
                    animator?.SetTrigger("IsFired");
                    StartCoroutine(CrocodileWentRiver());
                }
                else if (!deathFlag)
                {
                    // straight ahead along its facing, whichever way it faces
                    Transform.Translate(Transform.Forward * (FleeSpeed * Time.DeltaTime), Space.World);
                }
                break;
        }
    }

    void Hunt()
    {
        // the alarm sends it under; this frame still runs as a hunter
        if (MainGameInfo.hitRockFlag) currentType = CrocodileType.Hidden;
        if (runningFlag || deer == null) return;
        Vector3 before = Transform.Position;
        var to = deer.Position - before;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(to), speed * Time.DeltaTime);
        Transform.Translate(Transform.Forward * (speed * Time.DeltaTime), Space.World);
        var target = deer.Position;
        if (Vector3.Distance(Transform.Position, new Vector3(target.X, before.Y, target.Z)) < BiteDistance)
        {
            animator?.SetTrigger("BiteFlag");
            MainGameInfo.missedObjective = true;
        }
    }

    public IEnumerator CrocodileWentRiver()
    {
        yield return new WaitForSeconds(EscapeTime);
        if (!deathFlag) MainGameInfo.enemyReachedTarget = true;
    }

    public bool Dead => deathFlag;

    public void OnDamageBody(float damage)
    {
        if (deathFlag || MainGameInfo.currentMission == 1 || health < 0f) return;
        health -= damage;
        if (health < 0f)
        {
            deathFlag = true;
            animator?.SetTrigger("DeathFlag");
            Destroy(GameObject, RemoveDelay);
            MainGameInfo.killedNumber++;
        }
    }

    public void OnDamageHead(float damage)
    {
        if (deathFlag) return;
        MainGameInfo.killedNumber++;
        deathFlag = true;
        animator?.SetTrigger("DeathFlag");
        Destroy(GameObject, RemoveDelay);
    }
}
