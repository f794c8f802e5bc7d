/*
 * Turns an index into its invariant decimal text, serving 0 to 1023 from strings built once, so
 * repeated small keys share one instance.
 */
using System.Globalization;

namespace Vantrel;

/// <summary>Shared decimal texts of small indexes, the keys of sequential trees.</summary>
internal static class IndexKeys
{
    private const int CachedCount = 1024;
    private static readonly string[] Cached = CreateCache();

    /// <summary>
    /// The cast turns a negative index into a large number, so one comparison sends both -1 and
    /// 1024 to the formatting branch.
    /// </summary>
    public static string Get(int index) =>
        (uint)index < CachedCount ? Cached[index] : index.ToString(CultureInfo.InvariantCulture);

    private static string[] CreateCache()
    {
        var keys = new string[CachedCount];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
