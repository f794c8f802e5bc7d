/*
 * Sends signals through libc's kill, which returns 0 on success, because Process.Kill can only
 * send SIGKILL.
 */
using System.Runtime.InteropServices;

namespace Resort.App.Tests.Support;

/// <summary>POSIX signals sent to another process.</summary>
internal static partial class Signals
{
    public const int Terminate = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static partial int Kill(int processId, int signal);
}
