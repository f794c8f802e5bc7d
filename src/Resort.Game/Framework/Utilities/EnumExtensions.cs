/*
 * Counts or randomly picks the values of an enum type; the argument serves only to infer that
 * type.
 */
using Engine;

namespace Resort.Game.Framework.Utilities;

public static class EnumExtensions
{
    public static int GetLength<T>(this T value) where T : struct, Enum => Enum.GetValues<T>().Length;

    public static T GetRandom<T>(this T value) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Chance.Range(0, values.Length)];
    }
}
