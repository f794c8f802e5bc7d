namespace Vantrel.TesterGUI;

/// <summary>One module of the version report's answer: how the installed version compares with the published ones.</summary>
[Serializable]
public class CoreModuleDataWithStatus
{
    public string? moduleId;
    public string? currentStream;
    public string? currentVersion;
    public DateTime currentVersionReleaseDate;
    public string? latestNewerPublicVersion;
    public DateTime latestNewerPublicVersionReleaseDate;
    public int newerPublicVersionsCount;

    /// <summary>0: no known major issue; 1 and 2: warning; 3: error; any other value is shown as plain details.</summary>
    public int status;

    public string? statusDetails;
}
