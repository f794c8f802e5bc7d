using System.Diagnostics.CodeAnalysis;

/// <summary>
/// Named in DOTNET_STARTUP_HOOKS, this assembly loads into a program the tests start before its Main: the SDK's
/// logger then finds <see cref="SdkLogCapture.EveryLevelOutputLoader"/> among the program's types.
/// </summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The runtime calls the startup hook by this exact name, outside any namespace.")]
internal static class StartupHook
{
    public static void Initialize()
    {
        // Loading the assembly is all it takes.
    }
}
