using System.Runtime;

namespace Engine.Threading;

/// <summary>
/// The runtime's record of the code a launch compiles and prepares as it starts, kept in a directory of the
/// program's own: the next launch has a background thread compile and prepare that code ahead of the main thread's
/// first call to it (the generic code over the program's own value types and the stubs no build can precompile
/// among it). The record is written as the process ends; a missing, stale or damaged one costs the next launch
/// nothing but the head start, and the runtime never runs code from it.
/// </summary>
public static class StartUpProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Replays the record in <paramref name="directory"/> and records this launch over it. Call once per process, as
    /// early as the program owns the directory: two processes recording into one directory overwrite each other.
    /// </summary>
    public static void Start(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ProfileOptimization.SetProfileRoot(directory);
        ProfileOptimization.StartProfile(FileName);
    }
}
