namespace Farshot.Game.Platform.Npc;

/// <summary>The soldier brain's numbers: ranges in metres, times in seconds, angles in degrees.</summary>
public static class NpcTuning
{
    // ranges a level may change; a dead second dog or crocodile puts them back
    public const float ShootRange = 20f, AttackRange = 30f, ListenRange = 30f;
    /// <summary>Beyond this only a muzzle flash gives the player away.</summary>
    public const float SightRange = 60f;

    public const float ThinkInterval = 0.1f;
    public const float SightCombat = 0.15f, SightAlert = 0.25f, SightPatrol = 0.5f, SightIdleFar = 1f;
    public const float IdleFarDistance = 120f;

    public const float ConeCalm = 60f, ConeAlert = 80f, CentralCone = 30f;
    public const float AllRoundAfterHit = 2f, AllRoundShotDistance = 15f;

    // the detection meter fills in T seconds: 0.4 s close, up to 4 s at 40 m
    public const float MeterNear = 8f, MeterFar = 40f, MeterNearTime = 0.4f, MeterFarTime = 4f;
    public const float MeterDecay = 0.25f, MeterLook = 0.5f;
    public const float OffCentreRate = 0.4f, CrouchRate = 0.5f, RunRate = 1.5f, AlertRate = 2f;

    public const float SuspiciousGiveUp = 8f, CombatLost = 5f, SearchTime = 20f, SearchRadius = 10f, WaryTime = 60f;
    public const float TrackedUnseen = 6f, Repath = 2f;

    public const float ShoutRadius = 20f, ShoutDelayMin = 0.3f, ShoutDelayMax = 0.8f, ShoutError = 3f;
    public const float SquadLostAfter = 5f;

    public const float WalkSpeed = 1.6f, RunSpeed = 4.5f, TurnRate = 180f;
    public const float TooClose = 6f;

    // aim error: sigma = (min + (start - min) e^(-t/tau)) M + omega lag 57.3
    public const float SigmaStart = 5f, SigmaMin = 0.8f, SigmaTau = 3f, AimLag = 0.25f, SigmaCut = 2.5f;
    public const float HiddenDecay = 2f;
    public const float MovingShooter = 2f, RecentlyHit = 1.5f, TargetReversed = 1.4f, TargetClose = 1.6f;
    public const float ReactionMin = 0.5f, ReactionExtra = 0.4f;
    public const float FacingToFire = 10f;
    public const float AllyClearance = 0.6f;

    public const int BurstMin = 3, BurstMax = 5;
    public const float ShotGapMin = 0.1f, ShotGapMax = 0.15f, RestMin = 1f, RestMax = 2f;
    public const float ShotDamage = 120f, ShotRange = 200f;
    /// <summary>How far a soldier's rifle shot carries, for other soldiers' ears.</summary>
    public const float RifleNoise = 25f;

    public const int Tokens = 2;
    public const float TokenHold = 3f, TokenWait = 1f;

    public const int RaysPerFrame = 32;
    public const int NoiseSlots = 64;
    public const float NoiseLife = 1.5f;

    public const float CoverSearchRadius = 20f, CoverRecheck = 0.5f, CoverMinThreat = 4f, CoverSpacing = 3f;
    public const float BehindDistance = 2.5f;
}
