using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

public partial class NpcBrain
{
    bool _face, _firstBurst, _crouch, _aiming;
    Vector3 _facePoint;
    float _faceYaw, _restUntil, _nextShot, _tokenWaitUntil, _coverCheckAt, _strafeUntil;
    int _burstLeft;
    float _advanceSearchAt;
    bool _faceByYaw;

    public bool Bursting => _burstLeft > 0;
    public bool HoldsToken => registry != null && registry.SquadOf(factionNum).Holds(this);
    /// <summary>Game time before which the first shot may not come (the reaction after the meter filled).</summary>
    public float ReactionTime => _reactionAt;

    void Combat(float now, bool hit)
    {
        var squad = registry!.SquadOf(factionNum);
        bool squadSees = squad.sharedSeenTime > now - NpcTuning.SquadLostAfter && target == playerObj?.Transform;
        if (!seesTarget && now - lastSeenTime > NpcTuning.CombatLost && !squadSees)
        {
            // lost: go and look where it was last seen
            if (squad.HasSharedLkp && squad.sharedSeenTime > lastSeenTime) lkp = squad.sharedLkp;
            LeaveCover();
            EnterHunt(now);
            return;
        }
        var pos = Transform.Position;
        Vector3 tpos = seesTarget && target != null ? target.Position : lkp;
        float dist = Vector3.Distance(pos, tpos);
        if (seesTarget) FacePoint(tpos); else if (hasLkp) FacePoint(lkp);

        if (HoldsToken && !Bursting && now - squad.HeldSince(this) > NpcTuning.TokenHold) ReleaseToken();
        if (inCover && now >= _coverCheckAt) RecheckCover(now, tpos);
        if (Bursting) { activity = Activity.Burst; return; }

        // 1. a grenade or a near miss: away from it, into cover
        if ((conditions & NpcConditions.HeardDanger) != 0 && !inCover && StartCoverSearch(now, _stimulus)) return;
        // 2. an empty rifle: hide and reload
        if (shooter != null && (shooter.Empty || shooter.Reloading))
        {
            if (!shooter.Reloading) shooter.Reload();
            activity = Activity.Reload;
            _crouch = inCover;
            if (!inCover && !(_cover?.Searching ?? false)) StartCoverSearch(now, tpos);
            else ContinueCover();
            return;
        }
        // 3. just hit: mostly into cover, sometimes a flinch
        if (hit && !inCover)
        {
            if (Rng.Value < 0.9f) { if (StartCoverSearch(now, tpos)) return; }
            else { animator?.SetTrigger("hit"); activity = Activity.Flinch; return; }
        }
        if (_cover != null && _cover.Searching) { ContinueCover(); return; }

        bool canShoot = seesTarget && dist <= shootRange && shooter != null && shooter.Enabled && now >= _reactionAt;
        if (canShoot) conditions |= NpcConditions.CanShoot;
        if (canShoot)
        {
            bool token = target != playerObj?.Transform || now >= _tokenWaitUntil && squad.flanker != this && squad.TryTake(this, now);
            if (token && now >= _restUntil)
            {
                if (LineOfFireClear(AimPoint())) { StartBurst(now); return; }
                // an ally or the level in the way: step aside
                Strafe(now, tpos);
                return;
            }
            // 5. no token: one soldier works round the player's flank while another pins it down
            if (TryFlank(now, squad, tpos)) return;
            // otherwise cover, or a step aside so it is not a sitting target
            if (!inCover)
            {
                if (now >= _strafeUntil && StartCoverSearch(now, tpos)) return;
                Strafe(now, tpos);
            }
            else Hold();
            return;
        }
        // too far to shoot: close in
        if (seesTarget && dist > shootRange)
        {
            // from cover to cover while there is some on the way, in the open otherwise
            if (inCover && _moving && !Arrived(0.6f)) { activity = Activity.TakeCover; return; }
            if (now >= _advanceSearchAt)
            {
                _advanceSearchAt = now + 2f;
                LeaveCover();
                if (StartCoverSearch(now, tpos, advance: true)) return;
            }
            LeaveCover();
            activity = Activity.Advance;
            MoveTo(tpos, NpcTuning.RunSpeed);
            _aiming = false;
            return;
        }
        if (seesTarget) { Hold(); return; } // still reacting
        // 6. hidden target: find a line of fire while tokens are free, else wait for it
        if (squad.HolderCount < squad.tokens || target != playerObj?.Transform)
        {
            LeaveCover();
            activity = Activity.Regain;
            MoveTo(lkp, NpcTuning.RunSpeed);
            _aiming = false;
        }
        else Hold();
    }

    /// <summary>Moves to a point 60 to 120 degrees round the player from a soldier who is firing at it.</summary>
    bool TryFlank(float now, NpcSquad squad, Vector3 threat)
    {
        if (target != playerObj?.Transform) return false;
        if (squad.flanker == this)
        {
            if (now > _flankUntil || Arrived(1f)) { squad.flanker = null; return false; }
            activity = Activity.Advance;
            return true;
        }
        if (squad.flanker != null && squad.flanker.Enabled && !squad.flanker.IsDestroyed) return false;
        var pinner = squad.AnyHolder(this);
        if (pinner == null) return false;
        var fromPinner = pinner.Transform.Position - threat; fromPinner.Y = 0f;
        float r = MathF.Max(8f, MathF.Min(fromPinner.Length(), shootRange * 0.8f));
        float side = Rng.Value < 0.5f ? -1f : 1f;
        var dir = Vector3.Transform(fromPinner.Normalized(), Rotation.AngleAxis(side * Rng.Range(60f, 120f), Vector3.UnitY));
        var p = threat + dir * r;
        if (!World.Navigation.SamplePosition(p, out var onGrid, 3f)) return false;
        squad.flanker = this;
        _flankUntil = now + 12f;
        LeaveCover();
        MoveTo(onGrid.Position, NpcTuning.RunSpeed);
        activity = Activity.Advance;
        // the move is heard: boots on the run
        registry!.MakeNoise(Transform.Position, 8f, NpcNoiseKind.Footstep, Transform.Position, factionNum);
        return true;
    }

    float _flankUntil;

    void Hold()
    {
        activity = inCover ? Activity.HoldCover : Activity.Stand;
        if (!inCover) StopMoving();
        _crouch = inCover && coverIsFull;
        _aiming = !_crouch;
    }

    void Strafe(float now, Vector3 threat)
    {
        activity = Activity.Strafe;
        if (now < _strafeUntil) return;
        var away = (Transform.Position - threat).Normalized();
        var side = new Vector3(away.Z, 0f, -away.X) * (Rng.Value < 0.5f ? -1f : 1f);
        var p = Transform.Position + side * Rng.Range(2f, 3f);
        if (World.Navigation.SamplePosition(p, out var onGrid, 1f)) p = onGrid.Position;
        MoveTo(p, NpcTuning.WalkSpeed);
        _strafeUntil = now + 1.5f;
        _aiming = true;
    }

    // ---- cover ----

    bool StartCoverSearch(float now, Vector3 threat, bool advance = false)
    {
        _cover ??= new NpcCover();
        var eye = threat + new Vector3(0f, targetEyeHeight, 0f);
        _cover.Begin(this, eye, now, advance);
        activity = Activity.TakeCover;
        return ContinueCover();
    }

    bool ContinueCover()
    {
        if (_cover == null || !_cover.Searching) return false;
        activity = Activity.TakeCover;
        if (!_cover.Continue(this, _worldMask, out bool found, out var point, out bool full)) return true; // next frame
        if (!found) { _strafeUntil = 0f; return false; }
        coverPoint = point;
        coverIsFull = full;
        inCover = true;
        _coverCheckAt = Time.GameTime + NpcTuning.CoverRecheck;
        _cover.lastUsed = point; _cover.lastUsedTime = Time.GameTime;
        registry!.Reserve(this, point);
        MoveTo(point, NpcTuning.RunSpeed);
        return true;
    }

    void RecheckCover(float now, Vector3 threat)
    {
        _coverCheckAt = now + NpcTuning.CoverRecheck;
        if (Vector3.Distance(coverPoint, threat) < 2f) { LeaveCover(); return; }
        if (!registry!.TakeRays(1)) return;
        var eye = threat + new Vector3(0f, targetEyeHeight, 0f);
        // the sniper moves: a point that no longer hides the low body is left
        if (!NpcCover.Blocked(Physics, eye, coverPoint + new Vector3(0f, 1f, 0f), _worldMask)) LeaveCover();
    }

    void LeaveCover()
    {
        if (!inCover) return;
        inCover = false;
        _crouch = false;
        registry?.ReleaseCover(this);
    }

    void ReleaseToken()
    {
        if (registry == null) return;
        var squad = registry.SquadOf(factionNum);
        if (!squad.Holds(this)) return;
        squad.Release(this);
        _tokenWaitUntil = Time.GameTime + NpcTuning.TokenWait;
    }

    // ---- firing ----

    void StartBurst(float now)
    {
        _burstLeft = Rng.Range(NpcTuning.BurstMin, NpcTuning.BurstMax + 1);
        _nextShot = now;
        _crouch = false;
        _aiming = true;
        activity = Activity.Burst;
        if (!inCover) StopMoving();
    }

    /// <summary>The player's chest (lower when crouching), or an NPC target's.</summary>
    Vector3 AimPoint()
    {
        if (target == null) return lkp + new Vector3(0f, 1.2f, 0f);
        TargetPoints(out _, out var chest);
        return chest;
    }

    /// <summary>Where the soldier's rounds leave from: in front of its chest.</summary>
    public Vector3 MuzzlePoint => Transform.Position + new Vector3(0f, eyeHeight - 0.15f, 0f) + Transform.Forward * 0.3f;

    bool LineOfFireClear(Vector3 aim)
    {
        var from = MuzzlePoint;
        if (!registry!.TakeRays(1)) return false;
        if (NpcCover.Blocked(Physics, from, aim, _worldMask)) return false;
        // no ally close to the line
        var seg = aim - from;
        float len2 = seg.LengthSquared();
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            // allies, and anyone unarmed: a bystander in the line is not shot through
            if (a == this || a.factionNum != factionNum && a.shooter != null) continue;
            var c = a.Transform.Position + new Vector3(0f, 1.2f, 0f);
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(c - from, seg) / len2, 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(from + seg * t, c) < NpcTuning.AllyClearance * NpcTuning.AllyClearance) return false;
        }
        return true;
    }

    /// <summary>The spread of the next aimed shot in degrees, from everything the soldier knows now.</summary>
    public float CurrentSigma(bool aimed)
    {
        float now = Time.GameTime;
        var aim = AimPoint();
        var from = MuzzlePoint;
        var v = _pcBody != null && target == playerObj?.Transform ? _pcBody.Velocity : _targetVelocity;
        float m = difficulty;
        if (agent != null && agent.Velocity.LengthSquared() > 0.25f) m *= NpcTuning.MovingShooter;
        if (now - _hitAt < 1f) m *= NpcTuning.RecentlyHit;
        if (now - _reversedAt < 0.5f) m *= NpcTuning.TargetReversed;
        if (Vector3.Distance(from, aim) < 4f) m *= NpcTuning.TargetClose;
        float sigma = NpcAim.Sigma(sightTime, NpcAim.Omega(from, aim, v), m);
        return aimed ? sigma : sigma * 4f;
    }

    /// <summary>One shot at the target with the aim error (a warning shot goes wide on purpose); the collider struck, or null.</summary>
    public Collider? FireAimedShot(bool warning)
    {
        if (shooter == null) return null;
        var from = MuzzlePoint;
        var aim = AimPoint();
        if (warning)
        {
            // the first burst warns: it goes a metre or two wide
            var side = Vector3.Cross(Vector3.UnitY, (aim - from).Normalized());
            aim += side * (Rng.Range(1f, 2f) * (Rng.Value < 0.5f ? -1f : 1f)) + new Vector3(0f, Rng.Range(0f, 0.6f), 0f);
        }
        var dir = NpcAim.Perturb(aim - from, CurrentSigma(true), Rng);
        animator?.SetTrigger("shoot");
        return shooter.Fire(from, dir);
    }

    // ---- every frame ----

    void FacePoint(Vector3 p) { _face = true; _faceByYaw = false; _facePoint = p; }
    void FaceYaw(float yaw) { _face = true; _faceByYaw = true; _faceYaw = yaw; }

    float FacingError()
    {
        var to = _facePoint - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return 0f;
        float want = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        return MathF.Abs(Mathf.DeltaAngle(Transform.EulerAngles.Y, want));
    }

    void Act(float dt)
    {
        float now = Time.GameTime;
        if (state == NpcState.Attack && _cover != null && _cover.Searching && !Bursting) ContinueCover();
        if (_burstLeft > 0 && now >= _nextShot)
        {
            if (!seesTarget || target == null) { EndBurst(now); }
            else if (FacingError() <= NpcTuning.FacingToFire)
            {
                FireAimedShot(_firstBurst);
                _burstLeft--;
                _nextShot = now + Rng.Range(NpcTuning.ShotGapMin, NpcTuning.ShotGapMax);
                if (_burstLeft == 0) EndBurst(now);
            }
        }

        bool moving = agent != null && agent.Velocity.LengthSquared() > 0.04f;
        if (agent != null) agent.UpdateRotation = !_face || (moving && !_aiming && state != NpcState.Attack);
        if (_face && (!agent?.UpdateRotation ?? true))
        {
            float want;
            if (_faceByYaw) want = _faceYaw;
            else
            {
                var to = _facePoint - Transform.Position;
                to.Y = 0f;
                want = to.LengthSquared() > 1e-6f ? MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg : Transform.EulerAngles.Y;
            }
            float yaw = Transform.EulerAngles.Y;
            float delta = Mathf.DeltaAngle(yaw, want);
            // eases in over the last 30 degrees
            float step = NpcTuning.TurnRate * dt * Math.Clamp(MathF.Abs(delta) / 30f, 0.25f, 1f);
            Transform.Rotation = Rotation.Euler(0f, Mathf.MoveTowardsAngle(yaw, want, step), 0f);
        }

        if (inCover && agent != null && _moving && Arrived(0.5f)) StopMoving();
        if (animator != null && animator.Enabled)
        {
            float speed = agent != null ? agent.Velocity.Length() : 0f;
            animator.SetFloat("speed", speed);
            animator.SetBool("crouch", _crouch && !Bursting);
            animator.SetBool("aim", (_aiming || Bursting) && speed < 0.3f && state == NpcState.Attack);
        }
    }

    void EndBurst(float now)
    {
        _burstLeft = 0;
        _firstBurst = false;
        _restUntil = now + Rng.Range(NpcTuning.RestMin, NpcTuning.RestMax);
        // one burst cycle per token
        ReleaseToken();
        if (inCover) _crouch = coverIsFull;
    }
}
