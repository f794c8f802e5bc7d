namespace Vantrel;

/// <summary>
/// The application paths, read from the engine once at start-up so that worker threads never ask the
/// engine, which answers on the main thread only.
/// </summary>
public static class Application
{
    public const bool ApplicationIsPlaying = true;
    public const bool IsDevelopmentBuild = false;

    public static string DataPath { get; set; } = "";

    public static string PersistentDataPath { get; set; } = "";

    public static string TemporaryCachePath { get; set; } = "";

    public static string StreamingAssetsPath { get; set; } = "";

    public static bool IsBatchMode { get; set; }

    /// <summary>Reads the engine's paths and batch-mode flag; runs before the first scene loads.</summary>
    public static void CacheRuntimeValues()
    {
        DataPath = Engine.App.Application.DataPath;
        PersistentDataPath = Engine.App.Application.PersistentDataPath;
        TemporaryCachePath = Engine.App.Application.TemporaryCachePath;
        StreamingAssetsPath = Engine.App.Application.StreamingAssetsPath;
        IsBatchMode = Engine.App.Application.IsBatchMode;
    }
}
