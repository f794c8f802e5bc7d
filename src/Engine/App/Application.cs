using Engine.Logging;

namespace Engine.App;

/// <summary>Paths, identity and life cycle of the running app.</summary>
public static class Application
{
    public const string LogFileName = "engine.log";

    private static int _quittingRaised;

    static Application()
    {
        var root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Identifier);
        SetPaths(root, null, null);
    }

    /// <summary>The directory chosen at start-up that holds saves, logs and caches.</summary>
    public static string DataDirectory { get; private set; } = "";
    public static string PersistentDataPath { get; private set; } = "";
    public static string TemporaryCachePath { get; private set; } = "";
    /// <summary>Where the installed app's own files live (read-only by convention).</summary>
    public static string DataPath { get; private set; } = "";
    public static string StreamingAssetsPath { get; private set; } = "";

    public static string Identifier { get; private set; } = "com.example.app";
    public static string Version { get; private set; } = "1.0.0";
    public static string ProductName { get; private set; } = "App";
    public static string CompanyName { get; private set; } = "Example";
    public static RuntimePlatform Platform { get; private set; } = RuntimePlatform.Android;
    public static bool IsBatchMode { get; private set; }
    public static bool IsEditor => false;
    public static bool IsPlaying => true;
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Set by the device profile and changed at run time to simulate losing the network.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsQuitRequested { get; private set; }
    public static int ExitCode { get; private set; }

    /// <summary>Raised once as the app shuts down, after the last frame.</summary>
    public static event Action? Quitting;

    /// <summary>Handles <see cref="OpenUrl"/>; the device installs one that records instead of launching.</summary>
    public static event Action<string>? UrlOpenRequested;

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
        Identifier = identifier ?? Identifier;
        Version = version ?? Version;
        ProductName = productName ?? ProductName;
        CompanyName = companyName ?? CompanyName;
        IsBatchMode = isBatchMode;
        Platform = platform;
        IsQuitRequested = false;
        ExitCode = 0;
        Volatile.Write(ref _quittingRaised, 0);
        SetPaths(Path.GetFullPath(dataDirectory), dataPath, streamingAssetsPath);
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        if (writeLogFile)
            Debug.OpenLogFile(Path.Combine(DataDirectory, LogFileName));
    }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        IsQuitRequested = true;
    }

    /// <summary>Called by the loop once it has stopped; raises <see cref="Quitting"/> at most once.</summary>
    public static void NotifyQuitting()
    {
        if (Interlocked.Exchange(ref _quittingRaised, 1) != 0) return;
        Quitting?.Invoke();
    }

    public static void OpenUrl(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        if (UrlOpenRequested == null)
            Debug.Log($"Would open URL: {url}");
        else
            UrlOpenRequested(url);
    }

    private static void SetPaths(string root, string? dataPath, string? streamingAssetsPath)
    {
        DataDirectory = root;
        PersistentDataPath = root;
        TemporaryCachePath = Path.Combine(root, "cache");
        DataPath = dataPath ?? Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        StreamingAssetsPath = streamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets");
    }
}
