/*
 * Checks that the logger still follows the configuration after the SDK has been shut down and
 * initialised again. A patch mutes one method by its full name, then that method and an unmuted
 * neighbour both log, and the captured lines show which got through.
 */
using System.Runtime.CompilerServices;
using Vantrel.FilteredLoggerConfigurator;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.LoggerConfigurator;

public class LoggerRestartTests
{
    // Mutes only the one method below, so the logger left behind affects no other test.
    private const string MutingPatch = "{\"logger\":{"
        + "\"devBuildFilterSettings\":{\"autogenerateCategories\":\"true\"},\"releaseBuildFilterSettings\":{\"autogenerateCategories\":\"true\"},"
        + "\"customCategories\":{\"0\":{\"category\":\"Vantrel.Tests.LoggerConfigurator.LoggerRestartTests.LogFromTheMutedPlace\",\"logTypeFilter\":\"0\"}}}}";

    [Fact]
    public void APatchAfterDeinitialisingAndInitialisingAgainReachesTheLogger()
    {
        using var sdk = new SdkHost();
        Core.Load();
        Core.Deinitialize();
        Core.Initialize();
        Assert.True(Core.IsInitialized);

        ConfigTools.ApplyPatch(MutingPatch, true);
        // Drops what start-up and the patch logged, leaving only the two lines under test.
        sdk.Logs.Clear();
        LogFromTheMutedPlace();
        LogFromAnOpenPlace();

        Assert.False(sdk.LogsContain("from the muted place"));
        Assert.True(sdk.LogsContain("from an open place"));
        // The logger must hold the very node that Core.Config holds. A copy left from before the
        // restart would miss later patches.
        Assert.Same(Core.Config!.GetConfigNode<LoggerConfiguratorConfigNode>(), Core.LoggerConfigurator!.LoggerOutputConfig);
    }

    /// <summary>
    /// Inlining would remove this method's stack frame, and with it the name that the patched
    /// category has to match.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFromTheMutedPlace() => Log.Warning("from the muted place");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFromAnOpenPlace() => Log.Warning("from an open place");
}
