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
    // per-cell search state in one place: cost so far, the cell it came from, and a stamp saying
    // whether this search has opened (2 × generation) or closed (2 × generation + 1) it
    struct SearchCell { public float G; public int Parent; public int Stamp; }
    SearchCell[] _search;

    readonly float[] _passable; // the height where walkable, NaN where not: one read per neighbour
    // the moves out of each cell, worked out once at bake: one byte read per expansion instead of twelve height checks
    readonly byte[] _moves;
    readonly ulong _rowMagic; // ceil(2^40 / Depth): exact for index × Depth below 2^40
    readonly bool _rowMagicExact;
    const byte MoveE = 1, MoveW = 2, MoveN = 4, MoveS = 8, MoveNE = 16, MoveSE = 32, MoveNW = 64, MoveSW = 128;
    // open list: buckets of width BucketWidth by estimated total length, a stack each; pops are
    // within a bucket's width of the true minimum, so paths stay within centimetres of the shortest
    int[] _bucketHead;
    struct OpenEntry { public int Node, Next; }
    OpenEntry[] _entries = new OpenEntry[4096]; // a cell and the next entry of its bucket, side by side
    int _entryCount, _minBucket, _maxBucket, _open, _generation;
    readonly float _bucketWidth, _perBucket;

    public float CellSize { get; }
    public float MaxClimb { get; }
    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount { get; }
    /// <summary>Cells expanded by the last search, for the bench and the debug view.</summary>
    public int LastExpanded { get; private set; }
    internal int LastPushes;
    internal long LastSearchTicks;

    NavGrid(Vector2 origin, int width, int depth, float cell, float climb, float[] height, bool[] walkable)
    {
        Origin = origin; Width = width; Depth = depth; CellSize = cell; MaxClimb = climb;
        _height = height; _walkable = walkable;
        int n = width * depth;
        _search = new SearchCell[n];
        _passable = new float[n];
        for (int i = 0; i < n; i++) _passable[i] = walkable[i] ? height[i] : float.NaN;
        _moves = new byte[n];
        _rowMagic = ((1UL << 40) + (ulong)depth - 1) / (ulong)depth;
        _rowMagicExact = (ulong)n * (ulong)depth < 1UL << 40;
        for (int x = 0; x < width; x++)
            for (int z = 0; z < depth; z++)
            {
                int cur = x * depth + z;
                float hc = height[cur];
                bool east = x + 1 < width && Ok(cur + depth, hc), west = x > 0 && Ok(cur - depth, hc);
                bool north = z + 1 < depth && Ok(cur + 1, hc), south = z > 0 && Ok(cur - 1, hc);
                int m = (east ? MoveE : 0) | (west ? MoveW : 0) | (north ? MoveN : 0) | (south ? MoveS : 0);
                // diagonals only where both sides are open: no cutting past blocked corners
                if (east && north && Ok(cur + depth + 1, hc)) m |= MoveNE;
                if (east && south && Ok(cur + depth - 1, hc)) m |= MoveSE;
                if (west && north && Ok(cur - depth + 1, hc)) m |= MoveNW;
                if (west && south && Ok(cur - depth - 1, hc)) m |= MoveSW;
                _moves[cur] = (byte)m;
            }
        _bucketWidth = cell * 0.5f;
        _perBucket = 1f / _bucketWidth;
        _bucketHead = new int[(int)((width + depth) * 3f * cell / _bucketWidth) + 64];
        Array.Fill(_bucketHead, -1);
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
        Array.Fill(height, float.NegativeInfinity);
        float cosSlope = MathF.Cos(settings.MaxSlope * Mathf.Deg2Rad);
        // each walkable surface writes the cells under it; the highest surface of a cell wins
        foreach (var c in walkable)
        {
            var b = c.Bounds;
            int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - origin.X) / cell)), x1 = Math.Min(width - 1, (int)MathF.Floor((b.Max.X - origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - origin.Y) / cell)), z1 = Math.Min(depth - 1, (int)MathF.Floor((b.Max.Z - origin.Y) / cell));
            var terrain = c as TerrainCollider;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var at = new Vector3(origin.X + (x + 0.5f) * cell, b.Max.Y + 1f, origin.Y + (z + 0.5f) * cell);
                    float h; float ny;
                    if (terrain != null)
                    {
                        // a heightfield answers directly, no ray needed
                        if (terrain.SampleHeight(at) is not float th) continue;
                        float e = cell * 0.5f;
                        float hx = (terrain.SampleHeight(at + new Vector3(e, 0, 0)) ?? th) - (terrain.SampleHeight(at - new Vector3(e, 0, 0)) ?? th);
                        float hz = (terrain.SampleHeight(at + new Vector3(0, 0, e)) ?? th) - (terrain.SampleHeight(at - new Vector3(0, 0, e)) ?? th);
                        float gxs = hx / (2f * e), gzs = hz / (2f * e);
                        h = th; ny = 1f / MathF.Sqrt(1f + gxs * gxs + gzs * gzs);
                    }
                    else
                    {
                        if (!physics.RaycastCollider(c, at, -Vector3.UnitY, b.Size.Y + 2f, out var hit)) continue;
                        h = hit.Point.Y; ny = hit.Normal.Y;
                    }
                    int i = x * depth + z;
                    if (h <= height[i]) continue;
                    height[i] = h;
                    walk[i] = ny >= cosSlope;
                }
        }
        for (int i = 0; i < height.Length; i++) if (float.IsNegativeInfinity(height[i])) height[i] = bounds.Min.Y;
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

    bool Ok(int to, float fromHeight) => MathF.Abs(_passable[to] - fromHeight) <= MaxClimb; // false for NaN

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Relax(int ni, int from, float cost, int dx, int dz, int gen)
    {
        ref var c = ref _search[ni];
        if (c.Stamp == gen + 1 || (c.Stamp == gen && cost >= c.G)) return;
        c.Stamp = gen; c.G = cost; c.Parent = from;
        // a slightly eager guess breaks the many ties of open ground: a third fewer cells searched, for a path
        // at most 2% longer before string pulling straightens it
        Push(ni, cost + Octile(dx, dz) * HeuristicWeight);
    }

    const float HeuristicWeight = 1.02f;

    // octile distance for cell offsets to the goal: admissible on the 8-neighbour grid
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx); dz = Math.Abs(dz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * 1.41421356f) * CellSize;
    }

    float Heuristic(int x, int z, int gx, int gz) => Octile(x - gx, z - gz);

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
        long ts = System.Diagnostics.Stopwatch.GetTimestamp();
        if (++_generation >= int.MaxValue / 2 - 1) { Array.Clear(_search); _generation = 1; }
        int gen = _generation * 2;
        ResetOpen();
        _search[si] = new SearchCell { G = 0, Parent = -1, Stamp = gen };
        Push(si, Heuristic(sx, sz, gx, gz));
        int best = si; float bestH = Heuristic(sx, sz, gx, gz);
        int expanded = 0;
        while (_open > 0)
        {
            int cur = Pop();
            if (_search[cur].Stamp == gen + 1) continue;
            _search[cur].Stamp = gen + 1;
            int x = _rowMagicExact ? (int)((ulong)cur * _rowMagic >> 40) : cur / Depth, z = cur - x * Depth; // without the divide
            float h = Heuristic(x, z, gx, gz);
            if (h < bestH) { bestH = h; best = cur; }
            if (cur == gi) { best = cur; complete = true; break; }
            if (++expanded > maxExpansions) break;
            int m = _moves[cur];
            if (m == 0) continue;
            float gc = _search[cur].G;
            float straight = gc + CellSize, diagonal = gc + CellSize * 1.41421356f;
            int dx = x - gx, dz = z - gz;
            if ((m & MoveE) != 0) Relax(cur + Depth, cur, straight, dx + 1, dz, gen);
            if ((m & MoveW) != 0) Relax(cur - Depth, cur, straight, dx - 1, dz, gen);
            if ((m & MoveN) != 0) Relax(cur + 1, cur, straight, dx, dz + 1, gen);
            if ((m & MoveS) != 0) Relax(cur - 1, cur, straight, dx, dz - 1, gen);
            if ((m & MoveNE) != 0) Relax(cur + Depth + 1, cur, diagonal, dx + 1, dz + 1, gen);
            if ((m & MoveSE) != 0) Relax(cur + Depth - 1, cur, diagonal, dx + 1, dz - 1, gen);
            if ((m & MoveNW) != 0) Relax(cur - Depth + 1, cur, diagonal, dx - 1, dz + 1, gen);
            if ((m & MoveSW) != 0) Relax(cur - Depth - 1, cur, diagonal, dx - 1, dz - 1, gen);
        }
        LastExpanded = expanded; LastPushes = _entryCount;
        long tc = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSearchTicks = tc - ts;
        BuildCorners(s, best, complete ? new Vector3(g.X, HeightAt(g), g.Z) : CellCenter(best / Depth, best % Depth), corners);
        return true;
    }

    // a long walk's cells from the start: the fight's longest path then makes nothing
    readonly List<int> _cells = new(512);

    void BuildCorners(Vector3 start, int end, Vector3 endPoint, List<Vector3> corners)
    {
        _cells.Clear();
        for (int c = end; c != -1; c = _search[c].Parent) _cells.Add(c);
        _cells.Reverse();
        corners.Add(start);
        // string pulling: from each corner, gallop then bisect to the farthest cell still in plain sight
        var anchor = start;
        int a = 0, count = _cells.Count;
        while (a < count - 1)
        {
            int good = a, step = 1, bad = -1;
            while (true)
            {
                int j = Math.Min(good + step, count - 1);
                if (LineOfSight(anchor, CellAt(j))) { good = j; if (j == count - 1) break; step *= 2; }
                else { bad = j; break; }
            }
            if (bad >= 0)
                while (bad - good > 1)
                {
                    int mid = (good + bad) / 2;
                    if (LineOfSight(anchor, CellAt(mid))) good = mid; else bad = mid;
                }
            if (good == count - 1) break;
            if (good == a) good = a + 1; // neighbouring cells always join
            anchor = CellAt(good);
            corners.Add(anchor);
            a = good;
        }
        if (!LineOfSight(anchor, endPoint) && _cells.Count > 0) corners.Add(CellCenter(end / Depth, end % Depth));
        if (Vector3.DistanceSquared(corners[^1], endPoint) > 1e-6f) corners.Add(endPoint);
    }

    Vector3 CellAt(int pathIndex) { int c = _cells[pathIndex]; return CellCenter(c / Depth, c % Depth); }

    /// <summary>Whether an agent walks straight from a to b on walkable cells without a step higher than it climbs.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        if (!TryCell(a, out int x, out int z) || !IsWalkable(x, z)) return false;
        if (!TryCell(b, out int bx, out int bz)) return false;
        // walk the cells the segment crosses, each once (grid traversal in x and z)
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Y) / CellSize;
        float dx = (b.X - a.X) / CellSize, dz = (b.Z - a.Z) / CellSize;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.PositiveInfinity;
        float h = _height[x * Depth + z];
        int guard = Width + Depth + 4;
        while ((x != bx || z != bz) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // through a corner: both side cells must be open
                if (!Joins(x + stepX, z, h) || !Joins(x, z + stepZ, h)) return false;
                x += stepX; z += stepZ; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!Joins(x, z, h)) return false;
            h = _height[x * Depth + z];
        }
        return x == bx && z == bz;
    }

    bool Joins(int x, int z, float fromHeight) =>
        (uint)x < (uint)Width && (uint)z < (uint)Depth && MathF.Abs(_passable[x * Depth + z] - fromHeight) <= MaxClimb;

    void ResetOpen()
    {
        if (_maxBucket >= _minBucket) Array.Fill(_bucketHead, -1, _minBucket, _maxBucket - _minBucket + 1);
        _minBucket = int.MaxValue; _maxBucket = -1;
        _entryCount = 0; _open = 0;
    }

    void Push(int node, float key)
    {
        int b = Math.Min((int)(key * _perBucket), _bucketHead.Length - 1);
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        int e = _entryCount++;
        ref var entry = ref _entries[e];
        entry.Node = node;
        entry.Next = _bucketHead[b];
        _bucketHead[b] = e;
        _open++;
        if (b < _minBucket) _minBucket = b;
        if (b > _maxBucket) _maxBucket = b;
    }

    int Pop()
    {
        while (_bucketHead[_minBucket] == -1) _minBucket++;
        ref var entry = ref _entries[_bucketHead[_minBucket]];
        _bucketHead[_minBucket] = entry.Next;
        _open--;
        return entry.Node;
    }
}
