namespace Resort.App.Startup;

/// <summary>Where the game keeps its data when the command line does not say.</summary>
public static class DataDirectories
{
    public const string FolderName = "IslandResort";

    /// <summary>$XDG_DATA_HOME/IslandResort (else ~/.local/share/IslandResort) on Linux, the local app-data folder elsewhere.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }
}
