using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Offsets through evenly timed waypoints that begin and end at zero, blended smoothly between them:
/// the path of punches (decaying back-and-forth) and shakes (random jitter).
/// </summary>
internal sealed class OffsetCurve
{
    private static Random Random => EngineContext.Current.Chance;
    private readonly Vector3[] _points;

    private OffsetCurve(Vector3[] points) => _points = points;

    /// <summary>A push to <paramref name="punch"/> that springs back and forth, fading to rest.</summary>
    internal static OffsetCurve Punch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var swings = Math.Max(2, (int)(vibrato * duration));
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var points = new Vector3[swings + 2];
        for (var i = 0; i < swings; i++)
        {
            var fade = 1f - (float)i / swings;
            var side = i % 2 == 0 ? 1f : -elasticity;
            points[i + 1] = punch * (fade * side);
        }
        return new OffsetCurve(points);
    }

    /// <summary>
    /// Random offsets within <paramref name="strength"/> per axis; each new direction turns away from the last
    /// by up to <paramref name="randomness"/> degrees off the opposite side.
    /// </summary>
    internal static OffsetCurve Shake(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var shakes = Math.Max(2, (int)(vibrato * duration));
        var points = new Vector3[shakes + 1];
        // Directions stay within the shaken axes, so a shake with some axes held still keeps its full strength.
        var axes = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        if (axes == Vector3.Zero) return new OffsetCurve(points);
        var direction = WithinAxes(RandomDirection(), axes);
        var maxTurn = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        for (var i = 1; i < shakes; i++)
        {
            var fade = fadeOut ? 1f - (float)(i - 1) / shakes : 1f;
            points[i] = direction * strength * fade;
            var turn = Quaternion.CreateFromAxisAngle(RandomDirection(), ((float)Random.NextDouble() * 2f - 1f) * maxTurn);
            direction = WithinAxes(Vector3.Transform(-direction, turn), axes, -direction);
        }
        return new OffsetCurve(points);
    }

    internal Vector3 Evaluate(float t)
    {
        var segments = _points.Length - 1;
        if (t <= 0f) return _points[0];
        if (t >= 1f) return _points[segments];
        var scaled = t * segments;
        var index = Math.Min((int)scaled, segments - 1);
        var blend = scaled - index;
        blend = blend * blend * (3f - 2f * blend);
        return Vector3.Lerp(_points[index], _points[index + 1], blend);
    }

    private static Vector3 WithinAxes(Vector3 direction, Vector3 axes, Vector3? fallback = null)
    {
        var masked = direction * axes;
        if (masked.LengthSquared() > 1e-6f) return Vector3.Normalize(masked);
        if (fallback is { } previous) return previous;
        return Vector3.Normalize(axes);
    }

    private static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)Random.NextDouble() * 2f - 1f, (float)Random.NextDouble() * 2f - 1f, (float)Random.NextDouble() * 2f - 1f);
            var lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
    }
}
