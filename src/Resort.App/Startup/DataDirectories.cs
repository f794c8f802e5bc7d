namespace Resort.App.Startup;

/// <summary>Where the game keeps its data when the command line does not say; always an absolute path, or none.</summary>
public static class DataDirectories
{
    public const string FolderName = "IslandResort";

    /// <summary>
    /// $XDG_DATA_HOME/IslandResort (else ~/.local/share/IslandResort) on Linux, the local app-data folder elsewhere;
    /// null, with the reason in <paramref name="problem"/>, where no home directory can be had.
    /// </summary>
    public static string? Default(out string? problem) =>
        Default(Environment.GetEnvironmentVariable, Directory.Exists, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), out problem);

    /// <summary>The default for the usage text.</summary>
    public static string Described => Default(out var problem) ?? $"none: {problem}";

    public static string? Default(Func<string, string?> environment, Func<string, bool> directoryExists, bool xdg, out string? problem)
    {
        problem = null;
        if (!xdg)
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (Path.IsPathFullyQualified(local)) return Path.Combine(local, FolderName);
            problem = "this system names no local application data folder; give one with --data-dir DIR.";
            return null;
        }
        var data = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(data) && Path.IsPathFullyQualified(data)) return Path.Combine(data, FolderName);
        var home = environment("HOME");
        // Without HOME the account's entry names the home directory.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (Path.IsPathFullyQualified(home) && directoryExists(home)) return Path.Combine(home, ".local", "share", FolderName);
        var why = string.IsNullOrEmpty(home) ? "no home directory is set" : Path.IsPathFullyQualified(home) ? $"the home directory \"{home}\" does not exist" : $"the home directory \"{home}\" is not an absolute path";
        problem = $"{why} and XDG_DATA_HOME names no absolute directory; give one with --data-dir DIR.";
        return null;
    }
}
