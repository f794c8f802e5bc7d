/*
 * Turns a time into a colour by finding the first key at or after it and blending from the key
 * before. Evaluate relies on the constructor's sort and key count check.
 */
namespace Engine.Particles;

/// <summary>Colour (alpha included) interpolated linearly between keys placed along 0..1.</summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    public ColorGradient(params GradientKey[] keys)
    {
        if (keys.Length < 2) throw new ArgumentException("A gradient needs at least two keys.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public ColorGradient(Color from, Color to) : this(new GradientKey(0f, from), new GradientKey(1f, to)) { }

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            var next = _keys[i];
            if (time > next.Time) continue;
            var previous = _keys[i - 1];
            var span = next.Time - previous.Time;
            // Two keys at 0.5 make a hard step: 0.5 itself gives the first, and just above it
            // blending starts from the second.
            return span <= 0f ? next.Color : Color.Lerp(previous.Color, next.Color, (time - previous.Time) / span);
        }
        return _keys[^1].Color;
    }
}
