using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's one source of chance: every random draw of the engine and the game comes from it, so a seed and
/// the same input repeat a run exactly. Each start seeds it from its options, or from the clock when none is given.
/// </summary>
public static class Chance
{
    private static Random Source => EngineContext.Current.Chance;

    /// <summary>The seed the current run started from.</summary>
    public static int Seed => EngineContext.Current.Seed;

    /// <summary>A seed taken from the clock, for runs that are not given one.</summary>
    public static int SeedFromClock() => unchecked((int)(DateTime.UtcNow.Ticks ^ (DateTime.UtcNow.Ticks >> 32)));

    /// <summary>Starts the draws again from <paramref name="seed"/>.</summary>
    public static void Reseed(int seed)
    {
        var context = EngineContext.Current;
        context.Seed = seed;
        context.Chance = new Random(seed);
    }

    /// <summary>Evenly in [0, 1).</summary>
    public static float Value => Source.NextSingle();

    /// <summary>Evenly in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>Evenly between the two bounds, in either order.</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextSingle();

    /// <summary>Evenly over the area of the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var radius = MathF.Sqrt(Source.NextSingle());
            var (sin, cos) = MathF.SinCos(Source.NextSingle() * MathF.Tau);
            return new Vector2(cos * radius, sin * radius);
        }
    }

    /// <summary>Evenly over the surface of the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Source.NextSingle() * 2f - 1f;
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var (sin, cos) = MathF.SinCos(Source.NextSingle() * MathF.Tau);
            return new Vector3(cos * ring, sin * ring, z);
        }
    }

    /// <summary>Evenly through the volume of the unit ball.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Source.NextSingle());

    /// <summary>Puts the list in a random order, every order equally likely.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Source.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A seed for a part that keeps its own stream (a particle emitter), drawn from this source.</summary>
    public static int NextSeed() => Source.Next();
}
