namespace Vantrel.Serialization;

/// <summary>
/// Shares the text of keys and short values between parses on one thread: configuration repeats the
/// same few hundred keys and words, so most of them cost no allocation. One slot per hash, the newest
/// text winning, so that a text of unique short values (ids, numbers) costs a look-up and no upkeep.
/// </summary>
internal static class KeyPool
{
    private const int MaxKeyLength = 64;
    private const int Slots = 4096;

    [ThreadStatic]
    private static string?[]? pool;

    public static string Get(ReadOnlySpan<char> key)
    {
        if (key.Length > MaxKeyLength)
            return key.ToString();
        var slots = pool ??= new string?[Slots];
        ref var slot = ref slots[Hash(key) & (Slots - 1)];
        if (slot is { } shared && key.SequenceEqual(shared))
            return shared;
        var text = key.ToString();
        slot = text;
        return text;
    }

    private static int Hash(ReadOnlySpan<char> key)
    {
        var hash = key.Length;
        foreach (var c in key)
            hash = (hash * 31) + c;
        return hash ^ (hash >> 15);
    }
}
