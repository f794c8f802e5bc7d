/*
 * Turns a time into a number by blending between the two sorted keys around it. Times outside the
 * keys get the nearest end value, so the curve never extrapolates.
 */
namespace Engine.Particles;

/// <summary>A number interpolated linearly between keys placed along 0..1; used as a multiplier over a particle's life.</summary>
public sealed class FloatCurve
{
    private readonly CurveKey[] _keys;

    public FloatCurve(params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>
    /// One key is enough: Evaluate's loop has no pair to visit, so both of its end returns give
    /// this value.
    /// </summary>
    public static FloatCurve Constant(float value) => new(new CurveKey(0f, value));

    public static FloatCurve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var next = _keys[i];
            if (time > next.Time) continue;
            var previous = _keys[i - 1];
            var span = next.Time - previous.Time;
            // Linear(1, 0) at 0.25 gives 1 + (0 - 1) * 0.25 / 1 = 0.75.
            return span <= 0f ? next.Value : previous.Value + (next.Value - previous.Value) * (time - previous.Time) / span;
        }
        return _keys[^1].Value;
    }
}
