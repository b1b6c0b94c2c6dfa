/*
 * Moves a component along a path over the navigation grid, one frame at a time. Setting a
 * destination only marks a search as wanted and queues the agent with NavigationSystem, which
 * later calls RunSearch to fill the corner list and then Tick to walk it. SetDestination,
 * GridChanged, Tick and OnEnable all feed that one queue, and InQueue keeps an agent from standing
 * in it twice. Distances and steps are measured on the flat XZ plane; height comes from the grid
 * afterwards.
 */
using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Invalid covers a failed search, a missing grid and the time before any search. During a new
/// search the old status stands until RunSearch replaces it.
/// </summary>
public enum NavPathStatus { Complete, Partial, Invalid }

/// <summary>
/// Walks its object along grid paths to <see cref="Destination"/> at the grid's height, turning towards where it goes.
/// A destination off the grid is replaced by the nearest walkable point; an unreachable one by the closest point
/// the agent can reach, where it stops.
/// </summary>
public sealed class NavMeshAgent : Component
{
    // room for a smoothed path's corners from the start: a longer path mid-fight then makes nothing
    readonly List<Vector3> _corners = new(16);
    /// <summary>
    /// Index of the corner being walked to; corners before it are behind the agent.
    /// </summary>
    int _next;
    Vector3 _destination;
    bool _hasDestination, _searchWanted;
    /// <summary>
    /// Cell of the last searched goal; int.MinValue in X means none, so no real cell matches it.
    /// </summary>
    int _goalCellX = int.MinValue, _goalCellZ;
    /// <summary>
    /// Set and cleared by NavigationSystem as the agent enters and leaves its request queue.
    /// </summary>
    internal bool InQueue;
    bool _placed;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public bool UpdatePosition { get; set; } = true;
    public float BaseOffset { get; set; }
    public bool IsStopped { get; set; }
    public Vector3 Velocity { get; private set; }
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    /// <summary>
    /// While this is true the agent keeps walking its old corners, if it has some.
    /// </summary>
    public bool PathPending => _searchWanted;
    public bool HasPath => _corners.Count > 0 && _hasDestination;
    public IReadOnlyList<Vector3> Corners => _corners;

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path (to its end, which for an unreachable goal is the closest point).</summary>
    public float RemainingDistance
    {
        get
        {
            // Infinity while a destination has no corners yet, so a check for a small remaining
            // distance doesn't mistake a waiting agent for one that has arrived.
            if (_corners.Count == 0) return _hasDestination ? float.PositiveInfinity : 0f;
            var p = Transform.Position;
            float d = 0f;
            var from = new Vector3(p.X, 0, p.Z);
            for (int i = _next; i < _corners.Count; i++)
            {
                var c = new Vector3(_corners[i].X, 0, _corners[i].Z);
                d += Vector3.Distance(from, c);
                from = c;
            }
            return d;
        }
    }

    NavigationSystem Nav => NavigationSystem.Of(World);

    public bool SetDestination(Vector3 target)
    {
        // One NaN part makes the whole sum NaN, so a single test covers all three.
        if (float.IsNaN(target.X + target.Y + target.Z)) return false;
        _destination = target;
        _hasDestination = true;
        // Reading Grid may bake it, which calls GridChanged on registered agents; the destination
        // is therefore stored first.
        var grid = Nav.Grid;
        if (grid == null) return false;
        // the same goal cell needs no new search: the end of the path just moves
        if (grid.TryCell(target, out int x, out int z) && x == _goalCellX && z == _goalCellZ && _corners.Count > 0 && PathStatus == NavPathStatus.Complete && !_searchWanted)
        {
            _corners[^1] = new Vector3(target.X, grid.HeightAt(target), target.Z);
            return true;
        }
        _searchWanted = true;
        Nav.Request(this);
        return true;
    }

    /// <summary>
    /// Path and destination stay, so Resume walks on from here, gathering speed from zero.
    /// </summary>
    public void Stop() { IsStopped = true; Velocity = Vector3.Zero; }
    public void Resume() => IsStopped = false;

    public void ResetPath()
    {
        // A request already queued stays there; RunSearch then finds no destination and leaves the
        // path empty.
        _corners.Clear();
        _hasDestination = false;
        _searchWanted = false;
        PathStatus = NavPathStatus.Invalid;
        _goalCellX = int.MinValue;
    }

    /// <summary>Puts the agent somewhere else at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = Nav.Grid;
        // With no walkable point within 5 units the position is taken as given.
        if (grid != null && grid.SamplePosition(position, 5f, out var p)) position = p + new Vector3(0, BaseOffset, 0);
        Transform.Position = position;
        bool had = _hasDestination;
        var dest = _destination;
        ResetPath();
        // The old corners started from the old place, so the same goal needs a new search.
        if (had) SetDestination(dest);
        return true;
    }

    internal void GridChanged() { if (_hasDestination) { _searchWanted = true; Nav.Request(this); } }

    internal void RunSearch(NavGrid? grid)
    {
        _searchWanted = false;
        _corners.Clear();
        _next = 0;
        if (grid == null || !_hasDestination) { PathStatus = NavPathStatus.Invalid; return; }
        if (!grid.FindPath(Transform.Position, _destination, _corners, out bool complete)) { PathStatus = NavPathStatus.Invalid; return; }
        PathStatus = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        // A goal outside the grid has no cell, so setting it again searches again.
        if (grid.TryCell(_destination, out int x, out int z)) { _goalCellX = x; _goalCellZ = z; } else _goalCellX = int.MinValue;
        // With several corners the first is taken as the starting point and skipped; a lone corner
        // is itself the target.
        _next = _corners.Count > 1 ? 1 : 0;
    }

    internal void Tick(float dt, NavGrid? grid)
    {
        if (!IsActiveAndEnabled || grid == null || dt <= 0f) return;
        var t = Transform;
        var pos = t.Position;
        if (!_placed)
        {
            // an agent stands on the grid from its first frame
            _placed = true;
            if (UpdatePosition && grid.SamplePosition(pos, 5f, out var onGrid)) { pos = onGrid + new Vector3(0, BaseOffset, 0); t.Position = pos; }
        }
        if (IsStopped || _corners.Count == 0 || !_hasDestination)
        {
            Velocity = Vector3.Zero;
            return;
        }
        float remaining = RemainingDistance;
        // StoppingDistance counts only towards a goal that can be reached; a partial path is
        // walked to its very end.
        float stopAt = PathStatus == NavPathStatus.Complete ? StoppingDistance : 0f;
        if (remaining <= stopAt + 1e-3f) { Velocity = Vector3.Zero; return; }
        float want = Speed;
        // Highest speed that can still brake to zero in the distance left, from v = sqrt(2as). At
        // acceleration 8 with 0.25 left that is 2, plus 0.05 so the last stretch doesn't take
        // forever.
        if (AutoBraking) want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - stopAt)) + 0.05f);
        float speed = Mathf.MoveTowards(Velocity.Length(), want, Acceleration * dt);
        if (Velocity.Length() < 1e-4f) speed = MathF.Max(speed, MathF.Min(want, Acceleration * dt));
        float step = MathF.Min(speed * dt, remaining - stopAt);
        var flat = new Vector3(pos.X, 0, pos.Z);
        var start = flat;
        // One step may pass several corners: with 0.07 to go and a corner 0.03 away, the other
        // 0.04 goes towards the next. The division is reached only when d exceeds step, so d is
        // never zero there.
        while (step > 1e-6f && _next < _corners.Count)
        {
            var c = new Vector3(_corners[_next].X, 0, _corners[_next].Z);
            float d = Vector3.Distance(flat, c);
            if (d <= step) { flat = c; step -= d; _next++; }
            else { flat += (c - flat) / d * step; step = 0; }
        }
        var moved = flat - start;
        var ground = new Vector3(flat.X, 0, flat.Z);
        // Only stepping from walkable to unwalkable ground stops the agent; one already off the
        // grid may keep walking to get back on.
        if (!grid.IsWalkable(ground) && grid.IsWalkable(pos))
        {
            // the grid changed under the path: hold still and look for a new way
            Velocity = Vector3.Zero;
            if (!_searchWanted) { _searchWanted = true; Nav.Request(this); }
            return;
        }
        ground.Y = grid.IsWalkable(ground) ? grid.HeightAt(ground) : pos.Y - BaseOffset;
        var newPos = ground + new Vector3(0, BaseOffset, 0);
        // Computed even when UpdatePosition is off, and includes climb; its length is the speed
        // the next frame starts from.
        Velocity = (newPos - pos) / dt;
        if (UpdatePosition) t.Position = newPos;
        // A tiny move gives no usable direction, so the turn is skipped.
        if (UpdateRotation && moved.LengthSquared() > 1e-8f)
            t.Rotation = Engine.Rotation.RotateTowards(t.Rotation, Engine.Rotation.LookRotation(moved), AngularSpeed * dt);
    }

    protected internal override void OnEnable()
    {
        _placed = false;
        Nav.Register(this);
        if (_hasDestination) { _searchWanted = true; Nav.Request(this); }
    }

    protected internal override void OnDisable()
    {
        Velocity = Vector3.Zero;
        // Asks for the system directly because Nav would create one just to leave it.
        World.GetSystem<NavigationSystem>()?.Unregister(this);
    }

    /// <summary>
    /// A copy carrying a true flag without being queued would be ignored by Request and never get a
    /// path.
    /// </summary>
    protected internal override void OnCloned(Component source) { InQueue = false; }
}
