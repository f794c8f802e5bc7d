namespace Engine.Tweens;

/// <summary>Unclamped blends for the value types that have no suitable lerp of their own.</summary>
internal static class Interpolators
{
    internal static readonly Func<float, float, float, float> Float = (from, to, t) => from + (to - from) * t;

    internal static readonly Func<int, int, float, int> Int = (from, to, t) => (int)MathF.Round(from + (to - from) * t);

    internal static readonly Func<Color, Color, float, Color> Color = (from, to, t) => new Color(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);
}
