using Engine.App;

namespace Engine.Storage;

/// <summary>The app's key-value store. The program opens it at start-up; otherwise first use opens it in the persistent data path.</summary>
public static class Prefs
{
    private static StorageState State => EngineContext.Current.Storage;

    public static KeyValueStore Store
    {
        get
        {
            var state = State;
            lock (state.Gate)
                return state.Store ??= KeyValueStore.Open(Application.PersistentDataPath);
        }
    }

    public static bool IsOpen
    {
        get
        {
            var state = State;
            lock (state.Gate) return state.Store != null;
        }
    }

    /// <summary>Opens the store in <paramref name="directory"/>, closing any earlier one.</summary>
    public static void Open(string directory)
    {
        var state = State;
        lock (state.Gate)
        {
            state.Store?.Dispose();
            state.Store = null;
            state.Store = KeyValueStore.Open(directory);
        }
    }

    public static void Close() => Close(State);

    internal static void Close(StorageState state)
    {
        lock (state.Gate)
        {
            state.Store?.Dispose();
            state.Store = null;
        }
    }

    /// <summary>Lets go of the store as a killed process would: what was set since the last save is lost.</summary>
    internal static void Abandon()
    {
        var state = State;
        lock (state.Gate)
        {
            state.Store?.Abandon();
            state.Store = null;
        }
    }

    /// <summary>Closes the store and releases the data directory's lock of a run that ends.</summary>
    internal static void Release(StorageState state)
    {
        lock (state.Gate)
        {
            Close(state);
            state.DirectoryLock?.Dispose();
            state.DirectoryLock = null;
        }
    }

    /// <summary>Takes the single-instance lock on <paramref name="directory"/> for this run; the engine's reset releases it.</summary>
    internal static void LockDataDirectory(string directory)
    {
        var state = State;
        lock (state.Gate)
        {
            state.DirectoryLock?.Dispose();
            state.DirectoryLock = null;
            state.DirectoryLock = DataDirectoryLock.Acquire(directory);
        }
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
