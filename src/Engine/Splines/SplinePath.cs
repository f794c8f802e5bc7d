using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// A smooth path through a list of points (centripetal Catmull-Rom), given in the local space of the path's transform.
/// Percent runs uniformly by arc length: 0.5 is halfway along the path, however unevenly the points are spaced.
/// </summary>
public sealed class SplinePath : Component
{
    private const int SamplesPerSegment = 24;

    private readonly List<Vector3> _points = new();
    private Vector3[] _world = [];
    private float[] _distances = [];
    private float _length;
    private bool _dirty = true;
    private int _builtTransformVersion = -1;

    public IReadOnlyList<Vector3> Points => _points;

    public int PointCount => _points.Count;

    /// <summary>Length of the path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        _points.Clear();
        _points.AddRange(localPoints);
        _dirty = true;
    }

    public void AddPoint(Vector3 localPoint)
    {
        _points.Add(localPoint);
        _dirty = true;
    }

    public void SetPoint(int index, Vector3 localPoint)
    {
        _points[index] = localPoint;
        _dirty = true;
    }

    /// <summary>Recomputes the path now; it also rebuilds by itself when its points or its transform change.</summary>
    public void Rebuild()
    {
        _dirty = true;
        EnsureBuilt();
    }

    /// <summary>The world position and direction at <paramref name="percent"/> (clamped to 0..1) of the path's length.</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        percent = Math.Clamp(percent, 0d, 1d);
        if (_world.Length == 0) return new SplineSample(Transform.Position, Transform.Forward, percent);
        if (_world.Length == 1) return new SplineSample(_world[0], Transform.Forward, percent);

        var parameter = ParameterAt((float)(percent * _length));
        var position = PositionAt(parameter);
        var tangent = TangentAt(parameter);
        return new SplineSample(position, tangent, percent);
    }

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).Position;

    /// <summary>Percent of the point on the path closest to <paramref name="worldPoint"/>.</summary>
    public double Project(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (_world.Length < 2 || _length <= 0f) return 0d;
        var samples = _distances.Length;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < samples; i++)
        {
            var d = Vector3.DistanceSquared(PositionAt((float)i / SamplesPerSegment), worldPoint);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return _distances[best] / _length;
    }

    private void EnsureBuilt()
    {
        var version = Transform.Version;
        if (!_dirty && version == _builtTransformVersion) return;
        _dirty = false;
        _builtTransformVersion = version;

        if (_world.Length != _points.Count) _world = new Vector3[_points.Count];
        var toWorld = Transform.LocalToWorld;
        for (var i = 0; i < _points.Count; i++) _world[i] = Vector3.Transform(_points[i], toWorld);

        var segments = Math.Max(0, _world.Length - 1);
        var samples = segments * SamplesPerSegment + 1;
        if (_distances.Length != samples) _distances = new float[samples];
        _length = 0f;
        if (segments == 0) return;
        var previous = _world[0];
        _distances[0] = 0f;
        for (var i = 1; i < samples; i++)
        {
            var point = PositionAt((float)i / SamplesPerSegment);
            _length += Vector3.Distance(previous, point);
            _distances[i] = _length;
            previous = point;
        }
    }

    /// <summary>Curve parameter (segment index plus fraction) at a distance along the path.</summary>
    private float ParameterAt(float distance)
    {
        if (distance <= 0f) return 0f;
        var last = _distances.Length - 1;
        if (distance >= _length) return (float)last / SamplesPerSegment;
        int low = 0, high = last;
        while (high - low > 1)
        {
            var middle = (low + high) >> 1;
            if (_distances[middle] <= distance) low = middle;
            else high = middle;
        }
        var span = _distances[high] - _distances[low];
        var fraction = span > 0f ? (distance - _distances[low]) / span : 0f;
        return (low + fraction) / SamplesPerSegment;
    }

    private Vector3 PositionAt(float parameter)
    {
        Segment(parameter, out var p0, out var p1, out var p2, out var p3, out var t);
        return Centripetal(p0, p1, p2, p3, t);
    }

    private Vector3 TangentAt(float parameter)
    {
        Segment(parameter, out var p0, out var p1, out var p2, out var p3, out var t);
        const float h = 1e-3f;
        var from = MathF.Max(0f, t - h);
        var to = MathF.Min(1f, t + h);
        var derivative = Centripetal(p0, p1, p2, p3, to) - Centripetal(p0, p1, p2, p3, from);
        if (derivative.LengthSquared() < 1e-14f) derivative = p2 - p1;
        return derivative.LengthSquared() < 1e-14f ? Transform.Forward : Vector3.Normalize(derivative);
    }

    /// <summary>
    /// Centripetal Catmull-Rom between <paramref name="p1"/> and <paramref name="p2"/>: unlike the uniform kind
    /// it never loops or overshoots where neighbouring points are spaced unevenly.
    /// </summary>
    private static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        if (t <= 0f) return p1;
        if (t >= 1f) return p2;
        const float k0 = 0f;
        var k1 = k0 + Knot(p0, p1);
        var k2 = k1 + Knot(p1, p2);
        var k3 = k2 + Knot(p2, p3);
        var k = k1 + (k2 - k1) * t;
        var a1 = Blend(p0, p1, k0, k1, k);
        var a2 = Blend(p1, p2, k1, k2, k);
        var a3 = Blend(p2, p3, k2, k3, k);
        var b1 = Blend(a1, a2, k0, k2, k);
        var b2 = Blend(a2, a3, k1, k3, k);
        return Blend(b1, b2, k1, k2, k);
    }

    private static float Knot(Vector3 from, Vector3 to) => MathF.Max(MathF.Sqrt(Vector3.Distance(from, to)), 1e-4f);

    private static Vector3 Blend(Vector3 a, Vector3 b, float ka, float kb, float k) => ((kb - k) * a + (k - ka) * b) / (kb - ka);

    private void Segment(float parameter, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out float t)
    {
        var segments = _world.Length - 1;
        var index = Math.Clamp((int)MathF.Floor(parameter), 0, segments - 1);
        t = Math.Clamp(parameter - index, 0f, 1f);
        p1 = _world[index];
        p2 = _world[index + 1];
        // Mirrored end points keep the curve heading straight out of its first and last points.
        p0 = index > 0 ? _world[index - 1] : 2f * p1 - p2;
        p3 = index + 2 <= segments ? _world[index + 2] : 2f * p2 - p1;
    }
}
