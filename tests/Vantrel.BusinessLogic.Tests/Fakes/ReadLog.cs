/*
 * Wraps a dictionary and notes the key of an indexer, ContainsKey or TryGetValue call before
 * passing it on, so failed lookups are noted too; counting and enumerating go unnoted.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Vantrel.BusinessLogic.Tests.Fakes;

/// <summary>Remote values that write down every key looked up in them, in order.</summary>
public sealed class ReadLog(IReadOnlyDictionary<string, string> values) : IReadOnlyDictionary<string, string>
{
    public List<string> Keys { get; } = [];

    /// <summary>
    /// Code that holds the interface gets the real keys here, while a test that holds a ReadLog
    /// gets the log.
    /// </summary>
    IEnumerable<string> IReadOnlyDictionary<string, string>.Keys => values.Keys;

    public IEnumerable<string> Values => values.Values;

    public int Count => values.Count;

    public string this[string key]
    {
        get
        {
            Keys.Add(key);
            return values[key];
        }
    }

    public bool ContainsKey(string key)
    {
        Keys.Add(key);
        return values.ContainsKey(key);
    }

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        Keys.Add(key);
        return values.TryGetValue(key, out value);
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
