using Engine;

namespace Resort.Game.Framework.Utilities;

public static class ListExtensions
{
    public static T GetRandom<T>(this IList<T> list) => list[Chance.Range(0, list.Count)];

    /// <summary>An element from a random index in [min, max): a negative min counts as 0, a max beyond the list as its last index.</summary>
    public static T? GetRandom<T>(this IList<T> list, int min, int max)
    {
        if (list.Count == 0) return default;
        min = Math.Max(0, min);
        max = Math.Min(max, list.Count - 1);
        if (max <= min) return list[Math.Min(min, list.Count - 1)];
        return list[Chance.Range(min, max)];
    }

    /// <summary>Removes null references only; a destroyed engine object is still a reference and stays.</summary>
    public static List<T> RemoveNulls<T>(this List<T> list) where T : class?
    {
        list.RemoveAll(item => item is null);
        return list;
    }

    public static void Shuffle<T>(this IList<T> list)
    {
        Chance.Shuffle(list);
    }
}
