namespace Engine.Navigation;

/// <summary>
/// 8-neighbour A* over a <see cref="NavGrid"/>. A diagonal step needs both side cells walkable, so paths never
/// cut a corner. Arrays and the open set are kept between searches; a search number marks which entries are current.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    private static readonly (int X, int Z)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private int _search;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var count = grid.Width * grid.Height;
        _cost = new float[count];
        _parent = new int[count];
        _seen = new int[count];
        _closed = new int[count];
    }

    /// <summary>Cells from <paramref name="start"/> to <paramref name="goal"/>, both included; partial when the goal is unreachable.</summary>
    public NavPathStatus Find(int start, int goal, List<int> cells)
    {
        cells.Clear();
        _search++;
        _open.Clear();
        var width = _grid.Width;
        var goalX = goal % width;
        var goalZ = goal / width;
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _search;
        _open.Enqueue(start, Heuristic(start % width, start / width, goalX, goalZ));
        var nearest = start;
        var nearestDistance = float.MaxValue;
        while (_open.TryDequeue(out var node, out _))
        {
            if (_closed[node] == _search) continue;
            _closed[node] = _search;
            if (node == goal)
            {
                Trace(goal, cells);
                return NavPathStatus.Complete;
            }
            var x = node % width;
            var z = node / width;
            var toGoal = Heuristic(x, z, goalX, goalZ);
            if (toGoal < nearestDistance)
            {
                nearestDistance = toGoal;
                nearest = node;
            }
            var cost = _cost[node];
            foreach (var (sx, sz) in Steps)
            {
                var nx = x + sx;
                var nz = z + sz;
                if (!_grid.IsWalkable(nx, nz)) continue;
                var diagonal = sx != 0 && sz != 0;
                if (diagonal && (!_grid.IsWalkable(x + sx, z) || !_grid.IsWalkable(x, z + sz))) continue;
                var next = nz * width + nx;
                if (_closed[next] == _search) continue;
                var nextCost = cost + (diagonal ? Diagonal : 1f);
                if (_seen[next] == _search && nextCost >= _cost[next]) continue;
                _seen[next] = _search;
                _cost[next] = nextCost;
                _parent[next] = node;
                // A slight weight on the estimate breaks ties towards the goal and keeps the search narrow.
                _open.Enqueue(next, nextCost + Heuristic(nx, nz, goalX, goalZ) * 1.001f);
            }
        }
        Trace(nearest, cells);
        return NavPathStatus.Partial;
    }

    private void Trace(int end, List<int> cells)
    {
        for (var node = end; node >= 0; node = _parent[node]) cells.Add(node);
        cells.Reverse();
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }
}
