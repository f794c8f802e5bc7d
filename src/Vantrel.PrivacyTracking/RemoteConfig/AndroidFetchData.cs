/*
 * Copies a Java result into plain lists, so later readers need no Java object. Parse walks the
 * changed entries, then the removed keys, and fills a fresh record that no other code holds until
 * it returns.
 */
using Engine.Android;

namespace Vantrel.Firebase.Android;

/// <summary>The library-side copy of one result or update object of the Android part.</summary>
public class AndroidFetchData
{
    public bool Fetched { get; private set; }

    public List<KeyValuePair<string, string>> ChangedEntries { get; } = [];

    public List<string> RemovedKeys { get; } = [];

    public List<string> ChangedKeys { get; } = [];

    /// <summary>Reads on the calling (Android) thread and touches nothing but the new record.</summary>
    public static AndroidFetchData Parse(AndroidJavaObject result)
    {
        var data = new AndroidFetchData { Fetched = result.Get<bool>("fetched") };
        using (var changed = result.Call<AndroidJavaObject>("getChangedEntries"))
        {
            var size = changed.Call<int>("size");
            for (var i = 0; i < size; i++)
            {
                // Disposed at the end of each pass, so Java references do not pile up over a long
                // list.
                using var entry = changed.Call<AndroidJavaObject>("get", i);
                var key = entry.Get<string>("key");
                data.ChangedEntries.Add(new KeyValuePair<string, string>(key, entry.Get<string>("value")));
                // Added in step with ChangedEntries, so both lists share order and length.
                data.ChangedKeys.Add(key);
            }
        }

        using var removed = result.Call<AndroidJavaObject?>("getRemovedEntries");
        // A null list means nothing was removed, and RemovedKeys stays empty rather than null.
        if (removed is null)
            return data;
        var removedSize = removed.Call<int>("size");
        for (var i = 0; i < removedSize; i++)
            data.RemovedKeys.Add(removed.Call<string>("get", i));
        return data;
    }
}
