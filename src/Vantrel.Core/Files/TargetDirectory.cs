namespace Vantrel.Utility;

public enum TargetDirectory
{
    /// <summary>The path is used unchanged.</summary>
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,
    Cache = 3,
    /// <summary>Read-only files placed inside the application package.</summary>
    StreamingAssets = 4,
}
