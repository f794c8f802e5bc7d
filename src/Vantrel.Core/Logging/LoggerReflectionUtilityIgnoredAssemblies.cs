namespace Vantrel.FilteredLogger;

/// <summary>Modules of the platform and the tool chain that the logger's own type scan skips.</summary>
public static class LoggerReflectionUtilityIgnoredAssemblies
{
    private static readonly string[] IgnoredPrefixes = ["System", "Microsoft", "xunit", "Raylib", "SQLitePCL", "StbImageSharp", "testhost"];

    public static readonly HashSet<string> ignoredAssemblies = new(StringComparer.Ordinal) { "mscorlib", "netstandard", "Engine", "Engine.Desktop", "Platform" };

    public static bool IsIgnored(string? assemblyName) =>
        assemblyName is null || ignoredAssemblies.Contains(assemblyName)
        || IgnoredPrefixes.Any(p => assemblyName.StartsWith(p, StringComparison.Ordinal));
}
