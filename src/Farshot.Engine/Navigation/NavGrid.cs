using System.Numerics;

namespace Farshot.Engine;

/// <summary>How the walkable grid is baked: cell size and the walking agent's size and reach.</summary>
public sealed class NavBakeSettings
{
    public float CellSize { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Obstacles grow by this much so agents keep clear of them.</summary>
    public float AgentRadius { get; set; } = 0.3f;
    /// <summary>Largest height difference between neighbouring cells an agent steps over.</summary>
    public float MaxClimb { get; set; } = 0.4f;
    public float MaxSlope { get; set; } = 45f;
}

/// <summary>
/// A walkable grid over the scene: one height per cell, baked from colliders marked walkable and blocked by those
/// marked as obstacles. Paths are A* over the 8-neighbour grid, shortened by line of sight.
/// </summary>
public sealed class NavGrid
{
    readonly float[] _height;
    readonly bool[] _walkable;
    // search state, reused between searches; a generation stamp saves clearing
    readonly float[] _g;
    readonly int[] _parent, _stamp, _closedStamp;
    int[] _heap;
    float[] _heapKey;
    int _heapCount, _generation;

    public float CellSize { get; }
    public float MaxClimb { get; }
    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount { get; }
    /// <summary>Cells expanded by the last search, for the bench and the debug view.</summary>
    public int LastExpanded { get; private set; }

    NavGrid(Vector2 origin, int width, int depth, float cell, float climb, float[] height, bool[] walkable)
    {
        Origin = origin; Width = width; Depth = depth; CellSize = cell; MaxClimb = climb;
        _height = height; _walkable = walkable;
        int n = width * depth;
        _g = new float[n]; _parent = new int[n]; _stamp = new int[n]; _closedStamp = new int[n];
        _heap = new int[n + 1]; _heapKey = new float[n + 1];
        int w = 0; foreach (var b in walkable) if (b) w++;
        WalkableCount = w;
    }

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[x * Depth + z];
    public float CellHeight(int x, int z) => _height[x * Depth + z];
    public Vector3 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, _height[x * Depth + z], Origin.Y + (z + 0.5f) * CellSize);

    public bool TryCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth;
    }

    /// <summary>Whether a world point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => TryCell(p, out int x, out int z) && _walkable[x * Depth + z];

    /// <summary>The ground height under a walkable point, blended between neighbouring cells that join it smoothly.</summary>
    public float HeightAt(Vector3 p)
    {
        if (!TryCell(p, out int cx, out int cz)) return p.Y;
        float h0 = _height[cx * Depth + cz];
        float fx = (p.X - Origin.X) / CellSize - 0.5f, fz = (p.Z - Origin.Y) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0f, wsum = 0f;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                int x = x0 + i, z = z0 + j;
                if (!IsWalkable(x, z)) continue;
                float h = _height[x * Depth + z];
                if (MathF.Abs(h - h0) > MaxClimb) continue;
                float w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - tz : tz);
                sum += h * w; wsum += w;
            }
        return wsum > 1e-6f ? sum / wsum : h0;
    }

    // ---- baking ----

    /// <summary>Bakes from the colliders in the world marked walkable or obstacle; null when nothing is walkable.</summary>
    public static NavGrid? Bake(World world, NavBakeSettings? settings = null)
    {
        settings ??= new NavBakeSettings();
        var physics = world.Physics;
        physics.SyncTransforms();
        var all = new List<Collider>();
        world.ForEachComponent(all);
        var walkable = new List<Collider>(); var obstacles = new List<Collider>();
        foreach (var c in all)
        {
            if (!c.IsInWorld || c.IsTrigger) continue;
            if (c.NavigationRole == NavigationRole.Walkable) walkable.Add(c);
            else if (c.NavigationRole == NavigationRole.Obstacle) obstacles.Add(c);
        }
        if (walkable.Count == 0) return null;
        var bounds = walkable[0].Bounds;
        foreach (var c in walkable) bounds = bounds.Encapsulate(c.Bounds);
        float cell = MathF.Max(settings.CellSize, 0.05f);
        int width = Math.Max(1, (int)MathF.Ceiling(bounds.Size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / cell));
        var origin = new Vector2(bounds.Min.X, bounds.Min.Z);
        var height = new float[width * depth];
        var walk = new bool[width * depth];
        float top = bounds.Max.Y + 1f, reach = bounds.Size.Y + 2f;
        float cosSlope = MathF.Cos(settings.MaxSlope * Mathf.Deg2Rad);
        for (int x = 0; x < width; x++)
            for (int z = 0; z < depth; z++)
            {
                var from = new Vector3(origin.X + (x + 0.5f) * cell, top, origin.Y + (z + 0.5f) * cell);
                var hits = physics.RaycastAll(from, -Vector3.UnitY, reach, Layers.AllLayers, QueryTriggerInteraction.Ignore);
                float best = float.NegativeInfinity; bool ok = false;
                foreach (ref readonly var h in hits)
                {
                    if (h.Collider.NavigationRole != NavigationRole.Walkable || h.Point.Y <= best) continue;
                    best = h.Point.Y; ok = h.Normal.Y >= cosSlope;
                }
                int i = x * depth + z;
                height[i] = float.IsFinite(best) ? best : bounds.Min.Y;
                walk[i] = ok;
            }
        // obstacles block the cells whose head room they fill, grown by the agent's radius
        foreach (var o in obstacles)
        {
            var b = o.Bounds;
            float r = settings.AgentRadius;
            int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - r - origin.X) / cell)), x1 = Math.Min(width - 1, (int)MathF.Floor((b.Max.X + r - origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - r - origin.Y) / cell)), z1 = Math.Min(depth - 1, (int)MathF.Floor((b.Max.Z + r - origin.Y) / cell));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    int i = x * depth + z;
                    float h = height[i];
                    if (b.Min.Y < h + settings.AgentHeight && b.Max.Y > h + settings.MaxClimb) walk[i] = false;
                }
        }
        return new NavGrid(origin, width, depth, cell, settings.MaxClimb, height, walk);
    }

    // ---- sampling ----

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result)
    {
        result = p;
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize), cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        if (IsWalkable(cx, cz))
        {
            var onGround = new Vector3(p.X, HeightAt(p), p.Z);
            if (Vector3.Distance(onGround, p) <= maxDistance) { result = onGround; return true; }
        }
        int rings = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) / CellSize) + 1;
        // start the rings at the grid's edge when the point lies far outside it
        int dx = cx < 0 ? -cx : cx >= Width ? cx - Width + 1 : 0, dz = cz < 0 ? -cz : cz >= Depth ? cz - Depth + 1 : 0;
        int first = Math.Max(dx, dz);
        int last = Math.Min(rings, first + Math.Max(Width, Depth));
        float bestD = float.MaxValue; bool found = false;
        for (int ring = first; ring <= last; ring++)
        {
            for (int x = cx - ring; x <= cx + ring; x++)
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || !IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z);
                    float d = Vector3.Distance(c, p);
                    if (d < bestD && d <= maxDistance) { bestD = d; result = c; found = true; }
                }
            // a later ring is at least (ring) cells away
            if (found && (ring + 1) * CellSize > bestD) break;
        }
        return found;
    }

    // ---- paths ----

    bool Step(int from, int to) => _walkable[to] && MathF.Abs(_height[to] - _height[from]) <= MaxClimb;

    float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * 1.41421356f) * CellSize;
    }

    /// <summary>
    /// A path from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="corners"/> (cleared first).
    /// When the goal cannot be reached the path ends at the reachable cell closest to it. Returns false only
    /// when the start is not on the grid.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, out bool complete, int maxExpansions = int.MaxValue)
    {
        corners.Clear();
        complete = false;
        LastExpanded = 0;
        if (!SamplePosition(start, 3f, out var s)) return false;
        bool goalOnGrid = SamplePosition(goal, float.MaxValue, out var g);
        if (!goalOnGrid) return false;
        TryCell(s, out int sx, out int sz);
        TryCell(g, out int gx, out int gz);
        int si = sx * Depth + sz, gi = gx * Depth + gz;
        if (++_generation == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_closedStamp); _generation = 1; }
        int gen = _generation;
        _heapCount = 0;
        _g[si] = 0; _parent[si] = -1; _stamp[si] = gen;
        Push(si, Heuristic(sx, sz, gx, gz));
        int best = si; float bestH = Heuristic(sx, sz, gx, gz);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closedStamp[cur] == gen) continue;
            _closedStamp[cur] = gen;
            int x = cur / Depth, z = cur % Depth;
            float h = Heuristic(x, z, gx, gz);
            if (h < bestH) { bestH = h; best = cur; }
            if (cur == gi) { best = cur; complete = true; break; }
            if (++expanded > maxExpansions) break;
            for (int ox = -1; ox <= 1; ox++)
                for (int oz = -1; oz <= 1; oz++)
                {
                    if (ox == 0 && oz == 0) continue;
                    int nx = x + ox, nz = z + oz;
                    if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) continue;
                    int ni = nx * Depth + nz;
                    if (_closedStamp[ni] == gen || !Step(cur, ni)) continue;
                    // no cutting corners past blocked cells
                    if (ox != 0 && oz != 0 && (!Step(cur, x * Depth + nz) || !Step(cur, nx * Depth + z))) continue;
                    float cost = _g[cur] + (ox != 0 && oz != 0 ? 1.41421356f : 1f) * CellSize;
                    if (_stamp[ni] == gen && cost >= _g[ni]) continue;
                    _stamp[ni] = gen; _g[ni] = cost; _parent[ni] = cur;
                    Push(ni, cost + Heuristic(nx, nz, gx, gz));
                }
        }
        LastExpanded = expanded;
        BuildCorners(s, best, complete ? new Vector3(g.X, HeightAt(g), g.Z) : CellCenter(best / Depth, best % Depth), corners);
        return true;
    }

    readonly List<int> _cells = new();

    void BuildCorners(Vector3 start, int end, Vector3 endPoint, List<Vector3> corners)
    {
        _cells.Clear();
        for (int c = end; c != -1; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        corners.Add(start);
        // string pulling: from each corner jump to the farthest cell still in plain sight
        var anchor = start;
        int i = 0;
        while (i < _cells.Count - 1)
        {
            int far = i + 1;
            for (int j = _cells.Count - 1; j > i + 1; j--)
                if (LineOfSight(anchor, CellCenter(_cells[j] / Depth, _cells[j] % Depth))) { far = j; break; }
            if (far == _cells.Count - 1) break;
            anchor = CellCenter(_cells[far] / Depth, _cells[far] % Depth);
            corners.Add(anchor);
            i = far;
        }
        if (!LineOfSight(anchor, endPoint) && _cells.Count > 0) corners.Add(CellCenter(end / Depth, end % Depth));
        if (Vector3.DistanceSquared(corners[^1], endPoint) > 1e-6f) corners.Add(endPoint);
    }

    /// <summary>Whether an agent walks straight from a to b on walkable cells without a step higher than it climbs.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        if (!TryCell(a, out int px, out int pz) || !IsWalkable(px, pz)) return false;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float len = d.Length();
        int steps = (int)MathF.Ceiling(len / (CellSize * 0.25f));
        float prevH = _height[px * Depth + pz];
        for (int k = 1; k <= steps; k++)
        {
            float t = (float)k / steps;
            var p = new Vector3(a.X + d.X * t, 0, a.Z + d.Y * t);
            if (!TryCell(p, out int x, out int z)) return false;
            if (x == px && z == pz) continue;
            int i = x * Depth + z;
            if (!_walkable[i] || MathF.Abs(_height[i] - prevH) > MaxClimb) return false;
            // a diagonal move between cells must not squeeze past a blocked corner
            if (x != px && z != pz && (!IsWalkable(px, z) || !IsWalkable(x, pz))) return false;
            prevH = _height[i]; px = x; pz = z;
        }
        return true;
    }

    void Push(int node, float key)
    {
        if (_heapCount + 1 >= _heap.Length) { Array.Resize(ref _heap, _heap.Length * 2); Array.Resize(ref _heapKey, _heapKey.Length * 2); }
        int i = ++_heapCount;
        while (i > 1 && _heapKey[i >> 1] > key) { _heap[i] = _heap[i >> 1]; _heapKey[i] = _heapKey[i >> 1]; i >>= 1; }
        _heap[i] = node; _heapKey[i] = key;
    }

    int Pop()
    {
        int top = _heap[1];
        int node = _heap[_heapCount]; float key = _heapKey[_heapCount];
        _heapCount--;
        int i = 1;
        while (true)
        {
            int c = i << 1;
            if (c > _heapCount) break;
            if (c < _heapCount && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heap[i] = _heap[c]; _heapKey[i] = _heapKey[c]; i = c;
        }
        _heap[i] = node; _heapKey[i] = key;
        return top;
    }
}
