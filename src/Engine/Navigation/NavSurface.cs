using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A walkable ground surface: areas minus obstacles, baked into a grid of square cells at <see cref="Height"/>.
/// Obstacles grow by <see cref="AgentRadius"/> when baked, so agent centres keep clear of them; areas are taken as given.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private static List<NavSurface> Surfaces => EngineContext.Current.Registries.NavSurfaces;

    private List<NavShape> _areas = new();
    private List<NavShape> _obstacles = new();
    private List<int> _cells = new();
    private List<Vector2> _waypoints = new();
    private NavGrid? _grid;
    private NavPathfinder? _pathfinder;
    private bool _dirty = true;

    public float CellSize
    {
        get => field;
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Cells need a positive size.");
            field = value;
            _dirty = true;
        }
    } = 0.5f;

    /// <summary>Corner of the baked region with the lowest x and z.</summary>
    public Vector2 BoundsMin { get; private set; } = new(-50f, -50f);

    public Vector2 BoundsMax { get; private set; } = new(50f, 50f);

    /// <summary>Height of the walkable plane; agents walk at it.</summary>
    public float Height { get; set; }

    public float AgentRadius
    {
        get => field;
        set
        {
            field = MathF.Max(0f, value);
            _dirty = true;
        }
    } = 0.35f;

    /// <summary>How far a start or destination off the surface is moved to reach it.</summary>
    public float SnapDistance { get; set; } = 4f;

    public bool IsBaked => _grid is not null && !_dirty;

    /// <summary>Counts bakes, so paths planned on an older bake can tell they are stale.</summary>
    public int BakeVersion { get; private set; }

    public int WalkableCellCount => EnsureBaked().WalkableCount;

    public void SetBounds(float minX, float minZ, float maxX, float maxZ)
    {
        if (maxX <= minX || maxZ <= minZ) throw new ArgumentException("The bounds must have a positive size.");
        BoundsMin = new Vector2(minX, minZ);
        BoundsMax = new Vector2(maxX, maxZ);
        _dirty = true;
    }

    public void AddArea(NavShape area)
    {
        ArgumentNullException.ThrowIfNull(area);
        _areas.Add(area);
        _dirty = true;
    }

    public void AddObstacle(NavShape obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        _obstacles.Add(obstacle);
        _dirty = true;
    }

    public void ClearShapes()
    {
        _areas.Clear();
        _obstacles.Clear();
        _dirty = true;
    }

    /// <summary>Rebuilds the cells from the areas and obstacles. Queries bake on their own when something changed.</summary>
    public void Bake()
    {
        var size = BoundsMax - BoundsMin;
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / CellSize));
        var height = Math.Max(1, (int)MathF.Ceiling(size.Y / CellSize));
        var grid = _grid is { } old && old.Width == width && old.Height == height && old.CellSize == CellSize && old.Origin == BoundsMin
            ? old
            : new NavGrid(BoundsMin, CellSize, width, height);
        var walkable = grid.Walkable;
        Array.Clear(walkable);
        foreach (var area in _areas) Paint(grid, area, 0f, true);
        foreach (var obstacle in _obstacles) Paint(grid, obstacle, AgentRadius, false);
        var count = 0;
        foreach (var cell in walkable)
            if (cell) count++;
        grid.WalkableCount = count;
        if (grid != _grid) _pathfinder = new NavPathfinder(grid);
        _grid = grid;
        _dirty = false;
        BakeVersion++;
    }

    public bool IsWalkable(Vector3 position) => EnsureBaked().IsWalkable(Flat(position));

    /// <summary>Whether an agent can walk straight from one point to the other.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => EnsureBaked().HasLineOfSight(Flat(from), Flat(to));

    /// <summary>
    /// The point itself when it lies on a walkable cell, else the centre of the nearest walkable cell within
    /// <paramref name="maxDistance"/> (measured on the ground plane).
    /// </summary>
    public bool Sample(Vector3 position, float maxDistance, out NavHit hit)
    {
        var grid = EnsureBaked();
        var point = Flat(position);
        if (grid.IsWalkable(point))
        {
            hit = new NavHit(true, new Vector3(point.X, Height, point.Y), 0f, this);
            return true;
        }
        if (maxDistance > 0f && grid.TryFindNearest(point, maxDistance, out _, out var center))
        {
            hit = new NavHit(true, new Vector3(center.X, Height, center.Y), Vector2.Distance(center, point), this);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a smoothed path (start first, destination last) and says whether it
    /// reaches the destination. Start and destination off the surface are snapped within <see cref="SnapDistance"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var grid = EnsureBaked();
        var start = Flat(from);
        var goal = Flat(to);
        if (!TryCell(grid, start, out var startCell, out _)) return NavPathStatus.Invalid;
        if (!TryCell(grid, goal, out var goalCell, out var goalPoint)) return NavPathStatus.Invalid;
        var status = _pathfinder!.Find(startCell, goalCell, _cells);
        var end = status == NavPathStatus.Complete ? goalPoint : grid.CellCenter(_cells[^1]);

        _waypoints.Clear();
        _waypoints.Add(start);
        foreach (var cell in _cells) _waypoints.Add(grid.CellCenter(cell));
        _waypoints.Add(end);
        StringPull(grid, _waypoints, corners);
        return status;
    }

    /// <summary>Samples every enabled surface and keeps the nearest hit.</summary>
    public static bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance)
    {
        hit = default;
        var found = false;
        Surfaces.RemoveAll(static s => s.IsDestroyed);
        foreach (var surface in Surfaces)
        {
            if (!surface.IsActiveAndEnabled) continue;
            if (!surface.Sample(position, maxDistance, out var candidate)) continue;
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>The enabled surface nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    internal static NavSurface? Near(Vector3 position, float maxDistance) =>
        SamplePosition(position, out var hit, maxDistance) ? hit.Surface : null;

    protected internal override void OnAttached() => Surfaces.Add(this);

    private protected override void ClearEngineState()
    {
        base.ClearEngineState();
        _areas = new List<NavShape>(_areas);
        _obstacles = new List<NavShape>(_obstacles);
        _cells = new List<int>();
        _waypoints = new List<Vector2>();
        _grid = null;
        _pathfinder = null;
        _dirty = true;
    }

    private NavGrid EnsureBaked()
    {
        if (_dirty || _grid is null) Bake();
        return _grid!;
    }

    private bool TryCell(NavGrid grid, Vector2 point, out int cell, out Vector2 snapped)
    {
        var (x, z) = grid.CellOf(point);
        if (grid.IsWalkable(x, z))
        {
            cell = grid.Index(x, z);
            snapped = point;
            return true;
        }
        return grid.TryFindNearest(point, SnapDistance, out cell, out snapped);
    }

    /// <summary>Drops every waypoint the path can see past, keeping only the corners it has to turn at.</summary>
    private void StringPull(NavGrid grid, List<Vector2> waypoints, List<Vector3> corners)
    {
        var anchor = waypoints[0];
        AddCorner(corners, anchor);
        for (var i = 1; i < waypoints.Count - 1; i++)
        {
            if (grid.HasLineOfSight(anchor, waypoints[i + 1])) continue;
            anchor = waypoints[i];
            AddCorner(corners, anchor);
        }
        AddCorner(corners, waypoints[^1]);
    }

    private void AddCorner(List<Vector3> corners, Vector2 point)
    {
        var corner = new Vector3(point.X, Height, point.Y);
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], corner) < 1e-8f) return;
        corners.Add(corner);
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Z);

    private static void Paint(NavGrid grid, NavShape shape, float margin, bool walkable)
    {
        shape.GetExtent(out var min, out var max);
        var (minX, minZ) = grid.CellOf(min - new Vector2(margin));
        var (maxX, maxZ) = grid.CellOf(max + new Vector2(margin));
        minX = Math.Max(minX, 0);
        minZ = Math.Max(minZ, 0);
        maxX = Math.Min(maxX, grid.Width - 1);
        maxZ = Math.Min(maxZ, grid.Height - 1);
        for (var z = minZ; z <= maxZ; z++)
            for (var x = minX; x <= maxX; x++)
                if (shape.Contains(grid.CellCenter(x, z), margin)) grid.Walkable[grid.Index(x, z)] = walkable;
    }
}
