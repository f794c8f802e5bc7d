using Engine;

namespace Vantrel.Utility;

/// <summary>Generic helpers over sequences, lists and arrays shared by the SDK modules.</summary>
public static class ExtensionMethods
{
    /// <summary>Depth-first post-order: every item after the items it depends on, each once.</summary>
    public static List<T> TopologicalSort<T>(this IEnumerable<T> source, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle)
    {
        var result = new List<T>();
        var visited = new HashSet<T>();
        var finished = new HashSet<T>();
        foreach (var item in source)
            Visit(item, dependencies, throwOnCycle, visited, finished, result);
        return result;
    }

    private static void Visit<T>(T item, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle, HashSet<T> visited, HashSet<T> finished, List<T> result)
    {
        if (!visited.Add(item))
        {
            if (throwOnCycle && !finished.Contains(item))
                throw new InvalidOperationException($"Cyclic dependency found on item '{item}'");
            return;
        }

        foreach (var dependency in dependencies(item))
            Visit(dependency, dependencies, throwOnCycle, visited, finished, result);
        finished.Add(item);
        result.Add(item);
    }

    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }

    /// <summary>
    /// The first element of each key, lazily, in source order. Called by its class: in extension form the name is
    /// the platform's LINQ method, which every file imports, so this one takes no receiver to stay unambiguous.
    /// </summary>
    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        var seen = new HashSet<TKey>();
        foreach (var element in source)
        {
            if (seen.Add(keySelector(element)))
                yield return element;
        }
    }

    /// <summary>
    /// The last element, or the default for an empty list. Called by its class, so that <c>list.Last()</c> keeps
    /// meaning the platform's LINQ method, which fails on an empty list.
    /// </summary>
    public static T? Last<T>(IList<T> list) => list.Count == 0 ? default : list[^1];

    public static T? PickRandom<T>(this IList<T> list) => list.PickRandom(Random.Shared);

    public static T? PickRandom<T>(this IList<T> list, Random randomizer) =>
        list.Count == 0 ? default : list[randomizer.Next(0, list.Count)];

    public static void Shuffle<T>(this T[] array) => Shuffle((IList<T>)array, Random.Shared);

    public static void Shuffle<T>(this T[] array, Random randomizer) => Shuffle((IList<T>)array, randomizer);

    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(Random.Shared);

    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        for (var n = list.Count; n > 1; n--)
            list.Swap(random.Next(0, n), n - 1);
    }

    public static void Swap<T>(this IList<T> list, int indexA, int indexB) =>
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    /// <summary>For each child in order, its component of kind T, or else the nearest ones below it.</summary>
    public static List<T> GetFirstComponents<T>(this Component component) where T : class
    {
        var result = new List<T>();
        CollectFirstComponents(component.Transform, result);
        return result;
    }

    private static void CollectFirstComponents<T>(Transform parent, List<T> result) where T : class
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var found = child.GetComponent<T>();
            if (found is not null)
                result.Add(found);
            else
                CollectFirstComponents(child, result);
        }
    }
}
