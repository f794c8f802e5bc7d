/*
 * Holds one engine context's application settings and callbacks as plain mutable fields. Resources
 * reaches the registry here through EngineContext.Current.Application, and the constructor has
 * Application.SetPaths fill in the paths.
 */
using System.Collections.Concurrent;

namespace Engine.App;

/// <summary>Paths, identity, quit request and registered resources of one engine context.</summary>
internal sealed class ApplicationState
{
    /// <summary>
    /// Values are factories that Resources.Load runs on every call; an asset registered as an
    /// object is wrapped in one that returns that same object.
    /// </summary>
    public readonly ConcurrentDictionary<string, Func<object>> Resources = new(StringComparer.Ordinal);
    public int QuittingRaised;
    public string DataDirectory = "";
    public string PersistentDataPath = "";
    public string TemporaryCachePath = "";
    public string DataPath = "";
    public string StreamingAssetsPath = "";
    /// <summary>
    /// Initialisers run before the constructor body, so this value is already set when the default
    /// path is built from it.
    /// </summary>
    public string Identifier = "com.example.app";
    public string Version = "1.0.0";
    public string ProductName = "App";
    public string CompanyName = "Example";
    public string SystemLanguage = "English";
    public string InstallerName = "";
    public RuntimePlatform Platform = RuntimePlatform.Android;
    public bool IsBatchMode;
    public NetworkReachability InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool IsQuitRequested;
    public int ExitCode;
    public Action? Quitting;
    public Action<string>? UrlOpenRequested;

    // Until configured, paths lie under the user's local application data, named after the identifier.
    public ApplicationState() =>
        Application.SetPaths(this, Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Identifier), null, null);
}
