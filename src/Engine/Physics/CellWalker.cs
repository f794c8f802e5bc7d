namespace Engine.Physics;

/// <summary>Steps through the grid cells a ray crosses in x and z, nearest first (a 2D DDA).</summary>
internal struct CellWalker
{
    private const float Cell = SpatialGrid.CellSize;
    private readonly int _stepX;
    private readonly int _stepZ;
    private readonly float _deltaX;
    private readonly float _deltaZ;
    private readonly float _exit;
    private int _x;
    private int _z;
    private float _nextX;
    private float _nextZ;
    private bool _started;

    public CellWalker(Ray ray, float enter, float exit)
    {
        var start = ray.GetPoint(enter);
        _x = SpatialGrid.CellOf(start.X);
        _z = SpatialGrid.CellOf(start.Z);
        _exit = exit;
        var dx = ray.Direction.X;
        var dz = ray.Direction.Z;
        _stepX = dx > 0f ? 1 : -1;
        _stepZ = dz > 0f ? 1 : -1;
        var flatX = MathF.Abs(dx) < 1e-9f;
        var flatZ = MathF.Abs(dz) < 1e-9f;
        _nextX = flatX ? float.PositiveInfinity : ((_x + (_stepX > 0 ? 1 : 0)) * Cell - ray.Origin.X) / dx;
        _nextZ = flatZ ? float.PositiveInfinity : ((_z + (_stepZ > 0 ? 1 : 0)) * Cell - ray.Origin.Z) / dz;
        _deltaX = flatX ? float.PositiveInfinity : Cell / MathF.Abs(dx);
        _deltaZ = flatZ ? float.PositiveInfinity : Cell / MathF.Abs(dz);
        _started = false;
    }

    public readonly int X => _x;

    public readonly int Z => _z;

    /// <summary>Distance along the ray at which it leaves the current cell.</summary>
    public readonly float Leave => MathF.Min(_nextX, _nextZ);

    /// <summary>Moves to the next cell; false once the ray has left the clipped range.</summary>
    public bool MoveNext()
    {
        if (!_started)
        {
            _started = true;
            return true;
        }
        // Written so that a NaN from an unusable ray ends the walk instead of never ending it.
        if (!(Leave <= _exit)) return false;
        if (_nextX < _nextZ)
        {
            _x += _stepX;
            _nextX += _deltaX;
        }
        else
        {
            _z += _stepZ;
            _nextZ += _deltaZ;
        }
        return true;
    }
}
