using Engine.Logging;

namespace Engine.App;

/// <summary>Paths, identity and life cycle of the running app.</summary>
public static class Application
{
    public const string LogFileName = "engine.log";

    private static ApplicationState State => EngineContext.Current.Application;

    /// <summary>The directory chosen at start-up that holds saves, logs and caches.</summary>
    public static string DataDirectory => State.DataDirectory;
    public static string PersistentDataPath => State.PersistentDataPath;
    public static string TemporaryCachePath => State.TemporaryCachePath;
    /// <summary>Where the installed app's own files live (read-only by convention).</summary>
    public static string DataPath => State.DataPath;
    public static string StreamingAssetsPath => State.StreamingAssetsPath;

    public static string Identifier => State.Identifier;
    public static string Version => State.Version;
    public static string ProductName => State.ProductName;
    public static string CompanyName => State.CompanyName;
    public static RuntimePlatform Platform => State.Platform;

    /// <summary>The engine's build, as "major.minor.build".</summary>
    public static string EngineVersion { get; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The device language by its English name, such as "English"; the device profile sets it.</summary>
    public static string SystemLanguage
    {
        get => State.SystemLanguage;
        set => State.SystemLanguage = value;
    }

    /// <summary>The package that installed the app; empty when the platform names none.</summary>
    public static string InstallerName
    {
        get => State.InstallerName;
        set => State.InstallerName = value ?? "";
    }
    public static bool IsBatchMode => State.IsBatchMode;
    public static bool IsEditor => false;
    public static bool IsPlaying => true;
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Set by the device profile and changed at run time to simulate losing the network.</summary>
    public static NetworkReachability InternetReachability
    {
        get => State.InternetReachability;
        set => State.InternetReachability = value;
    }

    public static bool IsQuitRequested => State.IsQuitRequested;
    public static int ExitCode => State.ExitCode;

    /// <summary>Raised once as the app shuts down, after the last frame.</summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>Handles <see cref="OpenUrl"/>; the device installs one that records instead of launching.</summary>
    public static event Action<string>? UrlOpenRequested
    {
        add => State.UrlOpenRequested += value;
        remove => State.UrlOpenRequested -= value;
    }

    /// <summary>Sets paths and identity. Creates the data directories and opens the log file in <paramref name="dataDirectory"/>.</summary>
    public static void Configure(
        string dataDirectory,
        string? identifier = null,
        string? version = null,
        string? productName = null,
        string? companyName = null,
        bool isBatchMode = false,
        RuntimePlatform platform = RuntimePlatform.Android,
        string? dataPath = null,
        string? streamingAssetsPath = null,
        bool writeLogFile = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var state = State;
        state.Identifier = identifier ?? state.Identifier;
        state.Version = version ?? state.Version;
        state.ProductName = productName ?? state.ProductName;
        state.CompanyName = companyName ?? state.CompanyName;
        state.IsBatchMode = isBatchMode;
        state.Platform = platform;
        state.IsQuitRequested = false;
        state.ExitCode = 0;
        Volatile.Write(ref state.QuittingRaised, 0);
        SetPaths(state, Path.GetFullPath(dataDirectory), dataPath, streamingAssetsPath);
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        if (writeLogFile)
            Debug.OpenLogFile(Path.Combine(DataDirectory, LogFileName));
    }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        var state = State;
        state.ExitCode = exitCode;
        state.IsQuitRequested = true;
    }

    /// <summary>Called by the loop once it has stopped; raises <see cref="Quitting"/> at most once.</summary>
    public static void NotifyQuitting()
    {
        var state = State;
        if (Interlocked.Exchange(ref state.QuittingRaised, 1) != 0) return;
        state.Quitting?.Invoke();
    }

    public static void OpenUrl(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        if (State.UrlOpenRequested is not { } handlers)
            Debug.Log($"Would open URL: {url}");
        else
            handlers(url);
    }

    internal static void SetPaths(ApplicationState state, string root, string? dataPath, string? streamingAssetsPath)
    {
        state.DataDirectory = root;
        state.PersistentDataPath = root;
        state.TemporaryCachePath = Path.Combine(root, "cache");
        state.DataPath = dataPath ?? Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        state.StreamingAssetsPath = streamingAssetsPath ?? Path.Combine(state.DataPath, "StreamingAssets");
    }
}
