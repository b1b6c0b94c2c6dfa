/*
 * Turns what a soldier can see and hear into the fields the rest of its brain decides on. Think
 * runs Sense and then Hear, after PickTarget has settled the target and before Remember and Decide
 * read the results. Update also calls Sense between thinks while a look is waiting for rays. Sense
 * leaves its result in the meter, the sight time, seesTarget and the sight conditions; Hear adds
 * noise conditions, a stimulus point and, from a shout, a last known position.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

public partial class NpcBrain
{
    float SightInterval(float distance) => state switch
    {
        NpcState.Attack => NpcTuning.SightCombat,
        NpcState.Alert or NpcState.Hunt => NpcTuning.SightAlert,
        _ => distance > NpcTuning.IdleFarDistance ? NpcTuning.SightIdleFar : NpcTuning.SightPatrol,
    };

    /// <summary>
    /// True in any state but Idle and Patrol, and in those two as well until _waryUntil passes.
    /// </summary>
    bool Wary => state != NpcState.Idle && state != NpcState.Patrol || Time.GameTime < _waryUntil;
    float _waryUntil = float.NegativeInfinity;
    /// <summary>
    /// Negative infinity in _hiddenSince means the target is not being counted as hidden.
    /// </summary>
    float _hiddenSince = float.NegativeInfinity, _graceUntil = float.NegativeInfinity;

    /// <summary>The point of the target the eye looks for first (its head), and the one it tries when that is hidden.</summary>
    void TargetPoints(out Vector3 head, out Vector3 chest)
    {
        var p = target!.Position;
        float h = targetEyeHeight;
        if (_pc != null && target == playerObj?.Transform && _pc.mycamera != null) h = _pc.mycamera.LocalPosition.Y;
        head = p + new Vector3(0f, h, 0f);
        // With an eye height of 1.6 the second point lies about 1.15 above the target's position.
        chest = p + new Vector3(0f, h * 0.72f, 0f);
    }

    /// <summary>Looks for the target when a look is due; a look that finds no rays left waits for the next frame.</summary>
    void Sense(float now)
    {
        // Moving _lastSenseTime on here keeps the same stretch of time from being taken off the
        // meter twice.
        if (target == null) { seesTarget = false; meter = MathF.Max(0f, meter - NpcTuning.MeterDecay * (now - _lastSenseTime)); _lastSenseTime = now; return; }
        TargetPoints(out var head, out var chest);
        var eye = Eye;
        var toHead = head - eye;
        float dist = toHead.Length();
        // Until a look is due, the results of the last one stand. A deferred look passes at once,
        // whatever _nextSight says.
        if (now < _nextSight && _deferredSince < 0) return;

        bool visible = false, inCone = false;
        // Set by NoteHit and by Hear; as Hear runs after Sense, a noise widens the next look, not
        // this one.
        bool allRound = now < _allRoundUntil;
        if (dist <= sightRange)
        {
            var f = Transform.Forward; f.Y = 0f; f = f.Normalized();
            var flat = new Vector3(toHead.X, 0f, toHead.Z).Normalized();
            float half = Wary ? NpcTuning.ConeAlert : NpcTuning.ConeCalm;
            float cos = Vector3.Dot(f, flat);
            // The two cone values are half angles, while CentralCone below is a full width and
            // gets halved. A wary soldier also notices a close target behind it, though the rays
            // must still pass.
            inCone = allRound || cos >= MathF.Cos(half * Mathf.Deg2Rad) || (Wary && dist < NpcTuning.TrackedUnseen);
            if (inCone)
            {
                // Leaving here keeps _lastSenseTime, so the retry counts the whole wait as elapsed
                // time. It starts again from the head ray.
                if (!registry!.TakeRays(1)) { Defer(); return; }
                visible = !NpcCover.Blocked(Physics, eye, head, _worldMask);
                if (!visible)
                {
                    if (!registry.TakeRays(1)) { Defer(); return; }
                    visible = !NpcCover.Blocked(Physics, eye, chest, _worldMask);
                }
            }
            if (_deferredSince >= 0) { registry!.NoteDeferredAge(Time.FrameCount - _deferredSince); _deferredSince = -1; }
            // A long gap between looks counts as one second at most.
            float elapsed = MathF.Min(now - _lastSenseTime, 1f);
            if (visible)
            {
                // Seconds to fill the meter at this distance: midway between MeterNear and
                // MeterFar it is the mean of the two times.
                float t = NpcTuning.MeterNearTime + (NpcTuning.MeterFarTime - NpcTuning.MeterNearTime)
                    * Mathf.InverseLerp(NpcTuning.MeterNear, NpcTuning.MeterFar, dist);
                float rate = 1f / t;
                if (cos < MathF.Cos(NpcTuning.CentralCone * 0.5f * Mathf.Deg2Rad)) rate *= NpcTuning.OffCentreRate;
                if (_pc != null && target == playerObj?.Transform)
                {
                    if (_pc.crouching) rate *= NpcTuning.CrouchRate;
                    else if (_pc.running) rate *= NpcTuning.RunRate;
                }
                if (Wary) rate *= NpcTuning.AlertRate;
                float before = meter;
                meter = state == NpcState.Attack ? 1f : MathF.Min(1f, meter + elapsed * rate);
                // Stamped only when the meter crosses to full, not on each look while it stays
                // there.
                if (meter >= 1f && before < 1f) _meterFullAt = now;
                // a player who hid for a while gets a moment's grace when it shows itself again
                if (_hiddenSince > float.NegativeInfinity && now - _hiddenSince > 3f) _graceUntil = now + 1f;
                _hiddenSince = float.NegativeInfinity;
                // Hidden at 10 and seen again at 14, the target has grace until 15: sightTime
                // stands still, but the meter fills.
                if (now >= _graceUntil) sightTime += elapsed;
            }
            else
            {
                meter = MathF.Max(0f, meter - NpcTuning.MeterDecay * elapsed);
                sightTime = MathF.Max(0f, sightTime - NpcTuning.HiddenDecay * elapsed);
                // Only the first hidden look is stamped, so later ones do not restart the count.
                if (float.IsNegativeInfinity(_hiddenSince) && sightTime > 0f) _hiddenSince = now;
            }
        }
        else
        {
            float elapsed = MathF.Min(now - _lastSenseTime, 1f);
            meter = MathF.Max(0f, meter - NpcTuning.MeterDecay * elapsed);
            sightTime = MathF.Max(0f, sightTime - NpcTuning.HiddenDecay * elapsed);
        }
        _lastSenseTime = now;
        _nextSight = now + SightInterval(dist);
        seesTarget = visible && (meter >= 1f || state == NpcState.Attack);
        // Remember compares _seenTime with lastSeenTime, so one look is taken into memory once.
        if (seesTarget) { _seenPos = target.Position; _seenTime = now; }
        conditions &= ~(NpcConditions.SeeEnemy | NpcConditions.EnemyOccluded | NpcConditions.TooFar);
        if (seesTarget) conditions |= NpcConditions.SeeEnemy;
        else if (hasLkp) conditions |= NpcConditions.EnemyOccluded;
        if (dist > shootRange) conditions |= NpcConditions.TooFar;
    }

    void Defer()
    {
        // Repeated deferrals keep the first frame, so the reported age covers the whole wait.
        if (_deferredSince < 0) _deferredSince = Time.FrameCount;
    }

    /// <summary>Reads the noises made since the last think.</summary>
    void Hear(float now)
    {
        int last = registry!.NoiseSequence;
        // With 16 slots, 10 heard and 50 made, this moves to 34 and the loop reads 35 to 50.
        if (last - _heardSequence > NpcTuning.NoiseSlots) _heardSequence = last - NpcTuning.NoiseSlots;
        float sensitivity = listenRange / NpcTuning.ListenRange;
        var pos = Eye;
        for (int seq = _heardSequence + 1; seq <= last; seq++)
        {
            if (!registry.TryNoise(seq, out var n)) continue;
            if (n.Faction == factionNum && n.Kind == NpcNoiseKind.Shot) continue; // its own side's rifles
            float d = Vector3.Distance(n.Position, pos);
            // Loudness is judged from n.Position, but the stimulus is built from n.Source.
            if (d > n.Radius * sensitivity) continue;
            Vector3 where;
            if (n.Kind == NpcNoiseKind.BulletImpact)
            {
                if (n.Faction == factionNum) continue;
                where = n.Source; // a near miss gives the shooter away exactly
                conditions |= NpcConditions.HeardDanger;
                _allRoundUntil = now + NpcTuning.AllRoundAfterHit;
            }
            else
            {
                // A source 50 away is misplaced by up to 5 to 10, level with the ground.
                float away = Vector3.Distance(n.Source, pos);
                where = n.Source + Scatter(away * Rng.Range(0.1f, 0.2f));
                if (n.Kind == NpcNoiseKind.Explosion) conditions |= NpcConditions.HeardDanger;
                if (n.Kind == NpcNoiseKind.Shot && away <= NpcTuning.AllRoundShotDistance) _allRoundUntil = now + NpcTuning.AllRoundAfterHit;
                // beyond sight a muzzle flash in view half gives the shooter away
                if (n.Kind == NpcNoiseKind.Shot && away > sightRange && n.Faction == 0)
                {
                    var to = (n.Source - pos).Normalized();
                    if (Vector3.Dot(Transform.Forward, to) > MathF.Cos(NpcTuning.ConeCalm * Mathf.Deg2Rad)) meter = MathF.Max(meter, NpcTuning.MeterLook);
                }
            }
            conditions |= NpcConditions.HeardNoise;
            // Noises are read in order, so the latest one heard wins.
            _stimulus = where;
            _stimulusTime = now;
        }
        _heardSequence = last;
        // A shout is used once, at the first think after its delay, and dropped if the soldier
        // already sees its target.
        if (now >= _shoutAt)
        {
            _shoutAt = float.PositiveInfinity;
            if (!seesTarget)
            {
                lkp = _shoutPos; hasLkp = true;
                conditions |= NpcConditions.NewEnemy;
            }
        }
    }
}
