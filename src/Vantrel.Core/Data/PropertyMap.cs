using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Vantrel;

/// <summary>
/// Text keys to values in insertion order. Most trees hold a handful of members, so small maps are one
/// array searched in order; a hash index is added at the first look-up once a map grows past that, so a
/// long array that is only appended to while it is read never builds one.
/// </summary>
public sealed class PropertyMap<TValue> : IReadOnlyDictionary<string, TValue>
{
    private const int IndexThreshold = 16;

    private KeyValuePair<string, TValue>[] entries = [];
    private int count;
    private Dictionary<string, int>? index;

    public PropertyMap()
    {
    }

    /// <summary>A map with room for <paramref name="capacity"/> entries: a parsed level knows its size.</summary>
    internal PropertyMap(int capacity)
    {
        entries = new KeyValuePair<string, TValue>[capacity];
    }

    public int Count => count;

    public IEnumerable<string> Keys
    {
        get
        {
            for (var i = 0; i < count; i++)
                yield return entries[i].Key;
        }
    }

    public IEnumerable<TValue> Values
    {
        get
        {
            for (var i = 0; i < count; i++)
                yield return entries[i].Value;
        }
    }

    public TValue this[string key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The key '{key}' was not present.");
        set
        {
            var position = IndexOf(key);
            if (position >= 0)
                entries[position] = new KeyValuePair<string, TValue>(key, value);
            else
                Append(key, value);
        }
    }

    public KeyValuePair<string, TValue> GetAt(int position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)position, (uint)count, nameof(position));
        return entries[position];
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TValue value)
    {
        var position = IndexOf(key);
        if (position < 0)
        {
            value = default;
            return false;
        }

        value = entries[position].Value;
        return true;
    }

    public bool TryAdd(string key, TValue value)
    {
        if (IndexOf(key) >= 0)
            return false;
        Append(key, value);
        return true;
    }

    public void Add(string key, TValue value)
    {
        if (!TryAdd(key, value))
            throw new ArgumentException($"An item with the same key has already been added. Key: {key}", nameof(key));
    }

    /// <summary>Adds a key that the caller knows is new (a parsed level checked its keys), without looking it up.</summary>
    internal void AppendNew(string key, TValue value) => Append(key, value);

    public bool Remove(string key)
    {
        var position = IndexOf(key);
        if (position < 0)
            return false;
        count--;
        Array.Copy(entries, position + 1, entries, position, count - position);
        entries[count] = default;
        if (index is not null)
            BuildIndex();
        return true;
    }

    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        index = null;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, TValue>> IEnumerable<KeyValuePair<string, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (index is null && count > IndexThreshold)
            BuildIndex();
        if (index is not null)
            return index.TryGetValue(key, out var position) ? position : -1;
        for (var i = 0; i < count; i++)
        {
            var candidate = entries[i].Key;
            if (ReferenceEquals(candidate, key) || (candidate.Length == key.Length && string.Equals(candidate, key, StringComparison.Ordinal)))
                return i;
        }

        return -1;
    }

    private void Append(string key, TValue value)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, count == 0 ? 4 : count * 2);
        entries[count] = new KeyValuePair<string, TValue>(key, value);
        index?.Add(key, count);
        count++;
    }

    private void BuildIndex()
    {
        if (count <= IndexThreshold)
        {
            index = null;
            return;
        }

        // Filled before it is published: a look-up on another thread reading the map sees no index or a whole one.
        var built = new Dictionary<string, int>(count * 2);
        for (var i = 0; i < count; i++)
            built.Add(entries[i].Key, i);
        index = built;
    }

    public struct Enumerator : IEnumerator<KeyValuePair<string, TValue>>
    {
        private readonly PropertyMap<TValue> map;
        private int position;

        internal Enumerator(PropertyMap<TValue> map)
        {
            this.map = map;
            position = -1;
        }

        public readonly KeyValuePair<string, TValue> Current => map.entries[position];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++position < map.count;

        public void Reset() => position = -1;

        public readonly void Dispose()
        {
        }
    }
}
