using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

/// <summary>
/// Finds cover from a threat near a soldier: candidate points around it, cheap rejects, a score, then rays
/// from the threat's eye, best first, spread over as many thinks as the ray budget needs.
/// </summary>
public sealed class NpcCover
{
    const int Max = 48;
    readonly Vector3[] _points = new Vector3[Max];
    readonly float[] _scores = new float[Max];
    readonly int[] _order = new int[Max];
    int _count, _next;
    Vector3 _threatEye;
    bool _searching, _advance;

    public Vector3 lastUsed;
    public float lastUsedTime = float.NegativeInfinity;

    public bool Searching => _searching;

    /// <summary>Lays out and scores candidates; rays are cast later by <see cref="Continue"/>.</summary>
    public void Begin(NpcBrain b, Vector3 threatEye, float now, bool advance = false)
    {
        _threatEye = threatEye;
        _advance = advance;
        _count = 0; _next = 0;
        var grid = b.World.Navigation.Grid;
        var pos = b.Transform.Position;
        var threat = new Vector3(threatEye.X, pos.Y, threatEye.Z);
        float threatDist = Vector3.Distance(pos, threat);
        var away = (pos - threat).Normalized();
        if (away == Vector3.Zero) away = b.Transform.Forward;
        var side = new Vector3(away.Z, 0f, -away.X);
        // side steps first, then rings; closing in looks further ahead
        for (int i = 1; i <= 5; i++) { Add(b, grid, pos + side * (1.2f * i), threat, threatDist, now); Add(b, grid, pos - side * (1.2f * i), threat, threatDist, now); }
        ReadOnlySpan<float> rings = advance ? [5f, 10f, 15f, 20f] : [3f, 6f, 10f, 15f];
        foreach (float r in rings)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Add(b, grid, pos + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), threat, threatDist, now);
            }
        // best first: a small insertion sort, no allocation
        for (int i = 0; i < _count; i++) _order[i] = i;
        for (int i = 1; i < _count; i++)
        {
            int k = _order[i], j = i - 1;
            while (j >= 0 && _scores[_order[j]] < _scores[k]) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = k;
        }
        _searching = _count > 0;
    }

    void Add(NpcBrain b, NavGrid? grid, Vector3 p, Vector3 threat, float threatDist, float now)
    {
        if (_count >= Max) return;
        if (grid != null)
        {
            if (!grid.SamplePosition(p, 0.6f, out var on)) return;
            p = on;
            // only a point with something solid just on the threat's side can hide anyone: walk the sample
            // towards the threat until the grid ends, and keep the last walkable spot (no ray needed)
            var toward = new Vector3(threat.X - p.X, 0f, threat.Z - p.Z).Normalized();
            bool backed = false;
            for (int k = 0; k < 8; k++)
            {
                var next = p + toward * 0.5f;
                if (!grid.IsWalkable(next)) { backed = true; break; }
                p = next;
                p.Y = grid.HeightAt(p);
            }
            if (!backed) return;
        }
        var pos = b.Transform.Position;
        float d = Vector3.Distance(pos, p);
        if (d > NpcTuning.CoverSearchRadius) return;
        float toThreat = Vector3.Distance(new Vector3(p.X, threat.Y, p.Z), threat);
        if (toThreat < NpcTuning.CoverMinThreat) return;
        if (_advance)
        {
            // closing in: a step nearer, but not into the threat's arms
            if (toThreat > threatDist - 3f || toThreat < b.shootRange * 0.4f) return;
        }
        else if (toThreat < threatDist - 4f) return; // not much closer to the threat than now
        for (int i = 0; i < _count; i++) if (Vector3.DistanceSquared(_points[i], p) < 0.25f) return; // already a candidate
        if (b.registry != null && b.registry.IsReserved(p, NpcTuning.CoverSpacing, b)) return;
        float score = -0.15f * d;
        if (_advance) score -= 0.1f * MathF.Max(0f, toThreat - b.shootRange * 0.85f);
        else if (toThreat < 15f) score -= 0.1f * (15f - toThreat);
        else if (toThreat > 25f) score -= 0.1f * (toThreat - 25f);
        if (p.Y > pos.Y + 0.5f) score += 0.3f;
        if (now - lastUsedTime < 10f && Vector3.DistanceSquared(p, lastUsed) < 1f) score -= 1f;
        _points[_count] = p;
        _scores[_count] = score;
        _count++;
    }

    /// <summary>
    /// Tests candidates best first while rays are left this frame. True when the search is over: then
    /// <paramref name="found"/> says whether a point passed, and <paramref name="full"/> whether it hides the whole body.
    /// </summary>
    public bool Continue(NpcBrain b, int worldMask, out bool found, out Vector3 point, out bool full)
    {
        found = false; point = default; full = false;
        var physics = b.World.Physics;
        int tested = 0;
        while (_next < _count)
        {
            // a few a frame, so one search does not eat the whole squad's rays
            if (tested++ >= 4) return false;
            if (b.registry != null && !b.registry.TakeRays(2)) return false;
            var p = _points[_order[_next++]];
            bool low = Blocked(physics, _threatEye, p + new Vector3(0f, 1.0f, 0f), worldMask);
            if (!low) continue;
            bool high = Blocked(physics, _threatEye, p + new Vector3(0f, 1.6f, 0f), worldMask);
            found = true; point = p; full = high;
            _searching = false;
            return true;
        }
        _searching = false;
        return true;
    }

    /// <summary>Whether the threat's line to <paramref name="to"/> is blocked by the level.</summary>
    public static bool Blocked(PhysicsWorld physics, Vector3 from, Vector3 to, int worldMask)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.01f) return false;
        return physics.Raycast(from, d / len, len - 0.05f, worldMask);
    }

    public void Cancel() => _searching = false;
}
