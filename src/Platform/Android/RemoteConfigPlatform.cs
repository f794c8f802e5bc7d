/*
 * Simulates a remote configuration service whose values come from a local JSON file. The app sets
 * a listener, calls initialize and then fetch; these calls record state or set timers, and the
 * answers reach the listener later from the worker. AnswerFetch either repeats the cached values
 * or gets new ones and saves them as the cache, and a check once a second compares the file with
 * that cache to push edits. The app's calls and the worker share the mutable fields, which are
 * read and written under one lock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// "com.vantrel.firebase.remoteconfig.FirebaseRemoteConfigWrapper": serves "remote-config.json" of the data
/// directory. A fetch inside the minimum interval since the last real one answers "not fetched" with the last
/// values; a fetch asked before initialisation waits for it; edits of the file are pushed as updates. Every
/// answer comes on the platform thread.
/// </summary>
public sealed class RemoteConfigPlatform
{
    public const string ClassName = "com.vantrel.firebase.remoteconfig.FirebaseRemoteConfigWrapper";
    public const string ListenerInterface = "com.vantrel.firebase.remoteconfig.unityproxy.JavaNativeProxy";
    public const string ResultClassName = "com.vantrel.firebase.remoteconfig.FetchResult";
    public const string EntryClassName = "com.vantrel.firebase.remoteconfig.ConfigEntry";
    public const string ListClassName = "java.util.ArrayList";
    public const double EditCheckSeconds = 1;

    private readonly SimulatedDevice _device;
    private readonly JsonObject _defaults;
    private readonly AndroidSimulatedInstance _instance;
    /// <summary>
    /// Guards the mutable fields below. It is released before the listener is called and before
    /// JSON is loaded or saved, so slow work does not hold up other callers.
    /// </summary>
    private readonly Lock _gate = new();
    private AndroidJavaProxy? _listener;
    /// <summary>
    /// Clock time at which initialisation completes, set by the first initialize; _initialized
    /// turns true only once that time has come.
    /// </summary>
    private double? _initializedAt;
    private bool _initialized;
    private int _waitingFetches;
    private long _intervalSeconds;
    private FetchCache? _cache;
    /// <summary>
    /// Write time and length as of the last read; a missing file is held as (DateTime.MinValue,
    /// -1).
    /// </summary>
    private (DateTime Written, long Length)? _seenFile;

    internal RemoteConfigPlatform(SimulatedDevice device, JsonObject defaults)
    {
        _device = device;
        _defaults = defaults;
        ValuesPath = device.PathOf(DeviceFiles.RemoteConfigValues);
        CachePath = device.PathOf(DeviceFiles.RemoteConfigCache);
        _instance = new AndroidSimulatedInstance(ClassName)
            .On("setUnityProxyListener", [ListenerInterface], args =>
            {
                var listener = JavaArguments.Listener(args, 0, ListenerInterface);
                lock (_gate) _listener = listener;
            })
            .On("initialize", [JavaSignature.Long], args => Initialize((long)args[0]!))
            .On("fetch", [], _ => Fetch());
        // Creates the file from the defaults when it is missing and notes its state, so the first
        // edit check has something to compare with.
        ReadValues();
    }

    public string ValuesPath { get; }

    public string CachePath { get; }

    public bool IsInitialized
    {
        get
        {
            lock (_gate) return _initialized;
        }
    }

    /// <summary>The minimum fetch interval the app asked for, in seconds.</summary>
    public long MinimumFetchIntervalSeconds
    {
        get
        {
            lock (_gate) return _intervalSeconds;
        }
    }

    /// <summary>The values as the device serves them now: every value as text, objects as compact JSON.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ReadValues()
    {
        var file = JsonDataFile.Load(ValuesPath, (text, _) => CheckedJsonReader.ReadObject(text), () => _defaults.DeepClone().AsObject(), value => JsonDataFile.Save(ValuesPath, value, DeviceFileTypes.Files.JsonObject), writeWhenMissing: true);
        // Must follow the load, which may itself write the file; otherwise that write would look
        // like an edit.
        RememberFile();
        return file.Select(p => new KeyValuePair<string, string>(p.Key, AsText(p.Value))).ToArray();
    }

    internal AndroidSimulatedClass BuildClass() => new AndroidSimulatedClass(ClassName).OnStatic("getInstance", [], _ => _instance);

    /// <summary>
    /// Strings come out without quotes, while 3 and true give their JSON text; a JSON null becomes
    /// an empty text.
    /// </summary>
    private static string AsText(JsonNode? value) => value switch
    {
        null => "",
        JsonValue text when text.TryGetValue<string>(out var s) => s,
        _ => value.ToJsonString(),
    };

    private object? Initialize(long intervalSeconds)
    {
        int waiting;
        double at;
        lock (_gate)
        {
            // A negative interval counts as 0, with which no cached answer is young enough to be
            // reused.
            _intervalSeconds = Math.Max(0, intervalSeconds);
            // A repeated call changes only the interval; returning here also keeps a second
            // edit-check loop from starting.
            if (_initializedAt is not null) return null;
            _initializedAt = at = _device.Clock.Seconds + Math.Max(0, _device.Profile.RemoteConfig.DelaySeconds);
            // Taken under the same lock that sets _initializedAt, so a concurrent fetch is either
            // counted here or sees the time and schedules itself; none is lost or answered twice.
            waiting = _waitingFetches;
            _waitingFetches = 0;
        }
        _device.Timers.OnWorkerAt(at, () =>
        {
            lock (_gate) _initialized = true;
            CurrentListener()?.Invoke("InitializeSucceeded");
        });
        for (var i = 0; i < waiting; i++) ScheduleFetchAnswer();
        _device.Timers.OnMain(EditCheckSeconds, CheckForEditsEverySecond);
        return null;
    }

    /// <summary>A fetch is answered after the delay, and never before the initialisation it may be waiting for.</summary>
    private object? Fetch()
    {
        if (_device.Profile.RemoteConfig.ThrowOnFetch)
            throw new InvalidOperationException("The remote configuration's fetch call broke (remoteConfig.throwOnFetch).");
        lock (_gate)
        {
            if (_initializedAt is null)
            {
                _waitingFetches++;
                return null;
            }
        }
        ScheduleFetchAnswer();
        return null;
    }

    private void ScheduleFetchAnswer()
    {
        double initializedAt;
        lock (_gate) initializedAt = _initializedAt!.Value;
        var delay = Math.Max(0, _device.Profile.RemoteConfig.DelaySeconds);
        // With initialisation due at 12 s and a delay of 2 s, a fetch at 11 s is answered at 14 s,
        // and one at 20 s is answered at 22 s.
        _device.Timers.OnWorkerAt(Math.Max(initializedAt, _device.Clock.Seconds) + delay, AnswerFetch);
    }

    private void AnswerFetch()
    {
        var listener = CurrentListener();
        var profile = _device.Profile.RemoteConfig;
        if (profile.Fail)
        {
            listener?.Invoke("FetchFailed");
            return;
        }
        var now = _device.Clock.UtcNow;
        var cache = Cache();
        IReadOnlyList<KeyValuePair<string, string>> values;
        bool fetched;
        // A cache dated in the future, as after the clock was set back, counts as stale. With an
        // interval of 3600 s, a cache 3599 s old is reused and one 3600 s old is not.
        if (cache is not null && now >= cache.FetchedUtc && (now - cache.FetchedUtc).TotalSeconds < MinimumFetchIntervalSeconds)
        {
            values = cache.Pairs();
            fetched = false;
        }
        else
        {
            values = profile.Empty ? [] : ReadValues();
            fetched = true;
            SaveCache(FetchCache.Of(now, values));
        }
        listener?.Invoke("FetchSucceeded", Result(fetched, values, null));
    }

    private void CheckForEditsEverySecond()
    {
        _device.Worker.Post(CheckForEdits);
        _device.Timers.OnMain(EditCheckSeconds, CheckForEditsEverySecond);
    }

    private void CheckForEdits()
    {
        if (!FileChanged()) return;
        var cache = Cache();
        var values = ReadValues();
        // Without an earlier fetch there is nothing to compare with. The edit is already noted as
        // seen, and a later real fetch reads the file anyway.
        if (cache is null) return;
        var before = cache.Values.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        // If the cache holds a=1 and b=2 and the file b=3 and c=4, then b and c are changed and a
        // is removed.
        var changed = values.Where(p => !before.TryGetValue(p.Key, out var old) || old != p.Value).ToArray();
        var now = values.Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        var removed = before.Keys.Where(k => !now.Contains(k)).ToArray();
        if (changed.Length == 0 && removed.Length == 0) return;
        // The old fetch time is kept, so an edit does not restart the minimum interval, and a
        // fetch inside it returns the edited values.
        SaveCache(FetchCache.Of(cache.FetchedUtc, values));
        CurrentListener()?.Invoke("UpdateValues", Result(true, changed, removed));
    }

    private bool FileChanged()
    {
        var info = new FileInfo(ValuesPath);
        var now = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
        lock (_gate) return _seenFile != now;
    }

    private void RememberFile()
    {
        var info = new FileInfo(ValuesPath);
        lock (_gate) _seenFile = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
    }

    private AndroidJavaProxy? CurrentListener()
    {
        lock (_gate) return _listener;
    }

    /// <summary>
    /// The file is loaded outside the lock, so ??= keeps a cache that was stored meanwhile. A
    /// default fetch time marks a cache without a fetch, which counts as none.
    /// </summary>
    private FetchCache? Cache()
    {
        lock (_gate)
        {
            if (_cache is not null) return _cache;
        }
        if (!File.Exists(CachePath)) return null;
        var loaded = JsonDataFile.Load(CachePath, () => new FetchCache(), PlatformFileTypes.Files.FetchCache, writeWhenMissing: false);
        if (loaded.FetchedUtc == default) return null;
        lock (_gate) return _cache ??= loaded;
    }

    private void SaveCache(FetchCache cache)
    {
        lock (_gate) _cache = cache;
        // On a full disk the answer still goes out; the cache stays in memory for this run.
        JsonDataFile.TrySave(CachePath, cache, PlatformFileTypes.Files.FetchCache);
    }

    /// <summary>
    /// A null removed list makes getRemovedEntries answer null, as for a fetch; an update passes a
    /// list, which may be empty.
    /// </summary>
    private static AndroidSimulatedInstance Result(bool fetched, IReadOnlyList<KeyValuePair<string, string>> changed, IReadOnlyList<string>? removed)
    {
        var entries = JavaList(changed.Select(p => (object?)new AndroidSimulatedInstance(EntryClassName).Field("key", p.Key).Field("value", p.Value)).ToArray());
        var removedList = removed is null ? null : JavaList(removed.Cast<object?>().ToArray());
        return new AndroidSimulatedInstance(ResultClassName)
            .Field("fetched", fetched)
            .On("getChangedEntries", [], _ => entries)
            .On("getRemovedEntries", [], _ => removedList);
    }

    private static AndroidSimulatedInstance JavaList(object?[] items) => new AndroidSimulatedInstance(ListClassName)
        .On("size", [], _ => items.Length)
        .On("get", [JavaSignature.Int], args =>
        {
            var index = (int)args[0]!;
            // The cast to uint turns a negative index into a huge one, so one comparison catches
            // both ends.
            return (uint)index < (uint)items.Length
                ? items[index]
                : throw new AndroidJavaException($"java.lang.IndexOutOfBoundsException: Index {index} out of bounds for length {items.Length}");
        });

    /// <summary>The last real fetch, kept across runs as the platform keeps its fetched values.</summary>
    internal sealed class FetchCache
    {
        public DateTime FetchedUtc { get; set; }

        public List<CachedValue> Values { get; set; } = [];

        public static FetchCache Of(DateTime fetchedUtc, IEnumerable<KeyValuePair<string, string>> values) =>
            new() { FetchedUtc = fetchedUtc, Values = values.Select(p => new CachedValue { Key = p.Key, Value = p.Value }).ToList() };

        public KeyValuePair<string, string>[] Pairs() => Values.Select(v => KeyValuePair.Create(v.Key, v.Value)).ToArray();
    }

    internal sealed class CachedValue
    {
        public string Key { get; set; } = "";

        public string Value { get; set; } = "";
    }
}
