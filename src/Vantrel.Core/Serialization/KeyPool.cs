namespace Vantrel.Serialization;

/// <summary>
/// Shares the text of keys and short values between parses on one thread: configuration repeats the
/// same few hundred keys and words, so most of them cost no allocation.
/// </summary>
internal static class KeyPool
{
    private const int MaxKeyLength = 64;
    private const int MaxEntries = 8192;

    [ThreadStatic]
    private static HashSet<string>? pool;

    public static string Get(ReadOnlySpan<char> key)
    {
        if (key.Length > MaxKeyLength)
            return key.ToString();
        var set = pool ??= new HashSet<string>(StringComparer.Ordinal);
        var lookup = set.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(key, out var shared))
            return shared;
        if (set.Count >= MaxEntries)
            set.Clear();
        var text = key.ToString();
        set.Add(text);
        return text;
    }
}
