using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A region given by a test function over (x, z) within an extent. A margin is approximated by also testing
/// eight points on a circle of that radius.
/// </summary>
public sealed class NavPredicate : NavShape
{
    private static readonly Vector2[] Ring = CreateRing();
    private readonly Func<Vector2, bool> _contains;
    private readonly Vector2 _min;
    private readonly Vector2 _max;

    public NavPredicate(Func<Vector2, bool> contains, Vector2 min, Vector2 max)
    {
        _contains = contains ?? throw new ArgumentNullException(nameof(contains));
        _min = Vector2.Min(min, max);
        _max = Vector2.Max(min, max);
    }

    public override bool Contains(Vector2 point, float margin = 0f)
    {
        if (_contains(point)) return true;
        if (margin <= 0f) return false;
        foreach (var direction in Ring)
            if (_contains(point + direction * margin)) return true;
        return false;
    }

    public override void GetExtent(out Vector2 min, out Vector2 max)
    {
        min = _min;
        max = _max;
    }

    private static Vector2[] CreateRing()
    {
        var ring = new Vector2[8];
        for (var i = 0; i < ring.Length; i++)
        {
            var angle = i * MathF.PI / 4f;
            ring[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return ring;
    }
}
