/*
 * Chooses what an NPC does next and carries out its calm, alert and search behaviour. Decide reads
 * the hit, sight and noise flags, changes state through the Enter methods, then runs one step of
 * the handler for that state; Combat handles Attack, and an NPC without a shooter goes to
 * Bystander instead. The handlers share _phase and _phaseUntil, whose meaning depends on the
 * state, so a change of state must go through Enter, which resets them. Movement goes through
 * MoveTo, StopMoving and Arrived, which share _moveGoal and _moving.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

public partial class NpcBrain
{
    /// <summary>What the soldier is doing inside its state.</summary>
    public enum Activity { Stand, Walk, Face, LookAround, Burst, TakeCover, HoldCover, Advance, Regain, Strafe, Reload, Flinch }

    public Activity activity;
    /// <summary>
    /// _phase is the step within the current handler, with 0 as its start. _patrolIndex only grows
    /// and is wrapped on use; _searchPoints counts the points still to check.
    /// </summary>
    int _phase, _patrolIndex, _searchPoints;
    float _phaseUntil, _searchUntil;
    /// <summary>
    /// The goal last sent to the agent, which can differ slightly from the one last asked for, as
    /// MoveTo ignores small shifts.
    /// </summary>
    Vector3 _moveGoal;
    bool _moving;

    void Enter(NpcState s)
    {
        // Entering the current state again must not reset its phase or timers, or a repeated
        // trigger would keep restarting the behaviour.
        if (state == s) return;
        // Leaving Attack gives the firing token back, so the squad does not wait on a soldier that
        // no longer fights.
        if (state == NpcState.Attack) ReleaseToken();
        state = s;
        _stateSince = Time.GameTime;
        _phase = 0;
        _phaseUntil = 0f;
        _face = false;
        decisions++;
    }

    void EnterAttack(float now, bool shout)
    {
        // Read before Enter, which overwrites the state. The setup and the shout below belong to a
        // fresh entry only.
        bool was = state == NpcState.Attack;
        Enter(NpcState.Attack);
        if (!was)
        {
            // The random part keeps soldiers who see the target together from firing in step.
            // Without sight there is no delay here, but Combat still needs sight to shoot.
            _reactionAt = seesTarget ? now + NpcTuning.ReactionMin + Rng.Range(0f, NpcTuning.ReactionExtra) : now;
            // the first to find a lost player that has its back turned calls it out before firing
            if (seesTarget && target != null && target == playerObj?.Transform && now - _squadSeenBefore > NpcTuning.SquadLostAfter
                && !float.IsNegativeInfinity(_squadSeenBefore) && Vector3.Dot(target.Forward, Transform.Position - target.Position) < 0f)
                _reactionAt += 1f;
            // Makes the shots of the next burst go wide as a warning, until EndBurst clears it.
            _firstBurst = true;
            if (!hasLkp) { lkp = target != null && seesTarget ? target.Position : _stimulus; hasLkp = true; }
            // Without this, an old sighting could make Combat count the target as lost at once and
            // drop to Hunt.
            if (!seesTarget && lastSeenTime < now - NpcTuning.CombatLost) lastSeenTime = now; // the lost clock starts now
        }
        if (shout && !was) Shout(now);
    }

    void Shout(float now)
    {
        var pos = Transform.Position;
        var list = registry!.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var ally = list[i];
            if (ally == this || ally.factionNum != factionNum || !ally.Enabled) continue;
            if (Vector3.DistanceSquared(ally.Transform.Position, pos) > NpcTuning.ShoutRadius * NpcTuning.ShoutRadius) continue;
            // Each ally draws its own delay, so a group does not react all at once.
            ally.HearShout(hasLkp ? lkp : pos, Rng.Range(NpcTuning.ShoutDelayMin, NpcTuning.ShoutDelayMax));
        }
    }

    void EnterAlert(float now, Vector3 stimulus)
    {
        Enter(NpcState.Alert);
        _stimulus = stimulus;
        _stimulusTime = now;
    }

    void EnterHunt(float now)
    {
        Enter(NpcState.Hunt);
        // The deadline includes the run to lkp. The caller must have set lkp, as Search goes there
        // first.
        _searchUntil = now + NpcTuning.SearchTime;
        _searchPoints = 0;
    }

    void EnterCalm(float now)
    {
        // Beat chooses by these same two fields, points before radius, so the state and the
        // behaviour agree.
        Enter(patrolPoints.Length > 0 || patrolRadius > 0f ? NpcState.Patrol : NpcState.Idle);
        _waryUntil = now + NpcTuning.WaryTime;
        MoveTo(_home, NpcTuning.WalkSpeed);
    }

    void Decide(float now)
    {
        // A hit counts for one pass only: the flag is marked as handled here and not looked at
        // again until something clears it.
        bool hit = !_handledHit;
        _handledHit = true;
        bool heard = (conditions & NpcConditions.HeardNoise) != 0;
        bool newEnemy = (conditions & NpcConditions.NewEnemy) != 0;
        if (hit) hasLkp = true;
        if (hit && !seesTarget) lkp = _stimulus;
        if (huntPlayer && playerObj != null && state != NpcState.Attack)
        {
            // Refreshed on each pass, so the hunter follows the player without seeing it. If the
            // search time runs out, the next pass starts the hunt again.
            lkp = playerObj.Transform.Position; hasLkp = true;
            if (state != NpcState.Hunt) EnterHunt(now);
        }
        // The && binds first: old damage counts only together with a target, while the other three
        // are enough alone.
        bool fight = seesTarget || hit || newEnemy || damaged && target != null;
        if (shooter == null) { Bystander(now, hit || heard || newEnemy); return; }
        switch (state)
        {
            case NpcState.Idle:
            case NpcState.Patrol:
                // A new enemy alone starts the attack without a shout; seeing the target or being
                // hit also calls allies.
                if (fight) EnterAttack(now, seesTarget || hit);
                else if (heard) EnterAlert(now, _stimulus);
                else if (meter >= NpcTuning.MeterLook && target != null) EnterAlert(now, target.Position);
                else Beat(now);
                break;
            case NpcState.Alert:
                if (fight) EnterAttack(now, seesTarget || hit);
                else
                {
                    // Clearing the timer too makes Investigate take its full second of facing the
                    // new noise.
                    if (heard) { _phase = 0; _phaseUntil = 0f; }
                    if (now - _stimulusTime > NpcTuning.SuspiciousGiveUp && meter < NpcTuning.MeterLook) EnterCalm(now);
                    else Investigate(now);
                }
                break;
            case NpcState.Hunt:
                // Stricter than the calm states: a new enemy alone does not start an attack but
                // sends the search back to lkp.
                if (fight && (seesTarget || hit)) EnterAttack(now, true);
                else
                {
                    if (heard) { lkp = _stimulus; _phase = 0; }
                    if (newEnemy) _phase = 0;
                    if (now > _searchUntil) EnterCalm(now);
                    else Search(now);
                }
                break;
            case NpcState.Attack:
                Combat(now, hit);
                break;
        }
    }

    // ---- calm ----

    /// <summary>Someone without a gun: goes about its beat, and runs from shots and cowers when it gets there.</summary>
    void Bystander(float now, bool scared)
    {
        if (scared)
        {
            var away = (Transform.Position - _stimulus).Normalized();
            // With no direction away from the stimulus the goal would be its own position, so it
            // backs off instead.
            if (away == Vector3.Zero) away = -Transform.Forward;
            var p = Transform.Position + away * 15f;
            if (World.Navigation.SamplePosition(p, out var onGrid, 4f)) p = onGrid.Position;
            Enter(NpcState.Alert);
            // Enter does nothing if already in Alert, so facing has to be cleared here as well.
            _face = false;
            MoveTo(p, NpcTuning.RunSpeed);
            activity = Activity.Advance;
            _crouch = false;
            return;
        }
        if (state == NpcState.Alert)
        {
            if (Arrived(1f)) { StopMoving(); _crouch = true; activity = Activity.HoldCover; }
            if (now - _stimulusTime > NpcTuning.SearchTime) { _crouch = false; EnterCalm(now); }
            return;
        }
        Beat(now);
    }

    void Beat(float now)
    {
        if (patrolPoints.Length > 0)
        {
            if (_phase == 0)
            {
                // The remainder makes the route a loop: with three points, index 3 is the first
                // again.
                var p = patrolPoints[_patrolIndex % patrolPoints.Length];
                if (p == null) return;
                MoveTo(p.Position, NpcTuning.WalkSpeed);
                if (Arrived(0.6f)) { _phase = 1; _phaseUntil = now + Rng.Range(1f, 3f); }
            }
            else if (now >= _phaseUntil) { _patrolIndex++; _phase = 0; }
            activity = _phase == 0 ? Activity.Walk : Activity.Stand;
        }
        else if (patrolRadius > 0f)
        {
            // Phases: 0 picks a point, 1 walks to it, 2 pauses. Picking in a phase of its own
            // keeps the goal from changing on each pass.
            if (_phase == 0)
            {
                var p = _home + Scatter(patrolRadius);
                if (World.Navigation.SamplePosition(p, out var onGrid, 2f)) p = onGrid.Position;
                MoveTo(p, NpcTuning.WalkSpeed);
                _phase = 1;
            }
            else if (_phase == 1 && Arrived(0.6f)) { _phase = 2; _phaseUntil = now + Rng.Range(1f, 4f); }
            else if (_phase == 2 && now >= _phaseUntil) _phase = 0;
            activity = _phase == 2 ? Activity.Stand : Activity.Walk;
        }
        else
        {
            StopMoving();
            activity = Activity.Stand;
        }
    }

    /// <summary>Turns to the noise, walks to it, and looks about twice.</summary>
    void Investigate(float now)
    {
        switch (_phase)
        {
            case 0:
                StopMoving();
                FacePoint(_stimulus);
                activity = Activity.Face;
                // Zero means the timer has not started; Enter and a new noise both set it back to
                // that.
                if (_phaseUntil == 0f) _phaseUntil = now + 1f;
                if (now >= _phaseUntil) { _phase = 1; }
                break;
            case 1:
                activity = Activity.Walk;
                _face = false;
                // The distance counts height but Arrived does not. A noise 4 units overhead and
                // 0.5 to the side is over 2.5 away, yet counts as reached.
                if (Vector3.Distance(Transform.Position, _stimulus) > 2.5f && !Arrived(1f, _stimulus)) MoveTo(_stimulus, NpcTuning.WalkSpeed);
                else { _phase = 2; _phaseUntil = now + 1f; StopMoving(); _lookYaw = Transform.EulerAngles.Y + 180f; }
                if (_moving && Arrived(1f)) { _phase = 2; _phaseUntil = now + 1f; StopMoving(); _lookYaw = Transform.EulerAngles.Y + 180f; }
                break;
            case 2:
            case 3:
                activity = Activity.LookAround;
                FaceYaw(_lookYaw);
                // Each look lasts two seconds. If walking ends at 10, _phaseUntil is 11 and the
                // first look ends at 12; then it is 13 and the second ends at 14. A heading of 90
                // goes to 270, then 450, which is 90 again.
                if (now >= _phaseUntil + 1f) { _phase++; _phaseUntil = now + 1f; _lookYaw += 180f; }
                break;
            default:
                activity = Activity.Stand;
                _face = false;
                break;
        }
    }

    float _lookYaw;

    /// <summary>Runs to the last known position, then checks a few points around it.</summary>
    void Search(float now)
    {
        if (_phase == 0)
        {
            activity = Activity.Advance;
            _face = false;
            MoveTo(lkp, NpcTuning.RunSpeed);
            // Being near lkp on the ground is enough, even if the agent's path is not ready.
            if (Arrived(1.2f, lkp)) { _phase = 1; _searchPoints = 2 + Rng.Range(0, 2); _phaseUntil = now + 1f; }
        }
        else if (_searchPoints > 0)
        {
            activity = Activity.Walk;
            // Phase 1 waits before the next point is picked and phase 2 walks to it; each arrival
            // takes one off _searchPoints.
            if (_phase == 1 && now >= _phaseUntil)
            {
                var p = lkp + Scatter(NpcTuning.SearchRadius);
                if (World.Navigation.SamplePosition(p, out var onGrid, 2f)) p = onGrid.Position;
                MoveTo(p, NpcTuning.WalkSpeed);
                _phase = 2;
            }
            else if (_phase == 2 && Arrived(1f)) { _searchPoints--; _phase = 1; _phaseUntil = now + 1.5f; }
        }
        else
        {
            // All points are checked: it stays here until Decide sees the search deadline pass.
            activity = Activity.LookAround;
            StopMoving();
        }
    }

    // ---- movement helpers ----

    void MoveTo(Vector3 p, float speed)
    {
        if (agent == null || !agent.Enabled) return;
        agent.Speed = speed;
        agent.IsStopped = false;
        // path again only when the goal moved enough
        if (!_moving || Vector3.DistanceSquared(_moveGoal, p) > NpcTuning.Repath * NpcTuning.Repath * 0.25f)
        {
            // The squared test means the goal moved more than half of Repath since the last path
            // request. Small shifts add up against _moveGoal, so a slowly drifting goal is still
            // followed.
            agent.SetDestination(p);
            _moveGoal = p;
        }
        _moving = true;
    }

    void StopMoving()
    {
        // The _moving test lets handlers call this on each pass without resetting the agent again.
        if (agent != null && _moving) { agent.ResetPath(); agent.IsStopped = true; }
        _moving = false;
    }

    bool Arrived(float within) => Arrived(within, _moveGoal);

    bool Arrived(float within, Vector3 goal)
    {
        var d = goal - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() <= within * within) return true;
        // This measures the agent's current path, whatever goal was passed in. It is trusted only
        // once the path is computed, as a pending one has no meaningful length yet.
        return agent != null && _moving && !agent.PathPending && agent.HasPath && agent.RemainingDistance <= within;
    }
}
