/*
 * Swaps the outputs of the shared SDK logger for one release-filtered configuration, then checks
 * that lines meant for the tester still arrive in the engine log. Each test first proves that the
 * filter really drops information, then runs one source of such lines: a panel result, the remote
 * kill switch or the module version check. The logger's configuration is global, so Dispose has to
 * put back what the constructor removed.
 */
using Engine.Logging;
using TestSupport;
using Vantrel.FilteredLogger;
using Vantrel.FilteredLoggerConfigurator;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

/// <summary>
/// The SDK's log under a release build's filter drops information lines; what a tester asked a panel for still
/// reaches the engine log, and with it the console and the log file.
/// </summary>
public sealed class ResultsUnderAReleaseLogFilterTests : IDisposable
{
    private readonly PanelFixture _panels = new();
    private readonly LoggerConfiguratorConfigNode _releaseFilter = new();
    private readonly List<ILoggerOutputConfig> _earlier;

    /// <summary>The release filter stands alone for the test: outputs other tests of the run loaded are set aside.</summary>
    public ResultsUnderAReleaseLogFilterTests()
    {
        // ToList takes a copy before the loop changes the logger's own collection, and the same
        // copy is what Dispose restores from.
        _earlier = Log.Logger.OutputConfigurations.Select(o => o.Config).ToList();
        foreach (var config in _earlier) Log.RemoveConfig(config);
        // The development settings are replaced by the release ones, so the release rules apply
        // whichever of the two the configuration uses.
        _releaseFilter.devBuildFilterSettings = _releaseFilter.releaseBuildFilterSettings;
        Log.AddConfig(_releaseFilter);
    }

    public void Dispose()
    {
        // The filter goes first, so the earlier outputs return without it standing beside them.
        Log.RemoveConfig(_releaseFilter);
        foreach (var config in _earlier) Log.AddConfig(config);
        _panels.Dispose();
    }

    /// <summary>
    /// Guards the tests against passing for the wrong reason: if this probe got through, a line
    /// sent through the SDK log would reach the engine log too and prove nothing.
    /// </summary>
    private void AssertTheSdkLogDropsInformation()
    {
        Log.Info("dropped probe");
        Assert.DoesNotContain(_panels.Logs.Messages, m => m.Contains("dropped probe", StringComparison.Ordinal));
    }

    [Fact]
    public void APanelsResultLineReachesTheEngineLog()
    {
        AssertTheSdkLogDropsInformation();
        var factory = new FoldoutFactory(NamedPanel.Create("Cleanup"));

        factory.LogResult("Deleted 3 entries");

        Assert.True(_panels.Logs.Contains(LogType.Log, "[Cleanup] Deleted 3 entries"), string.Join("\n", _panels.Logs.Messages));
    }

    [Fact]
    public void TheKillSwitchSaysWhatItFound()
    {
        AssertTheSdkLogDropsInformation();
        // The lookup returns null, which leads the check into its branch for a missing Firebase
        // service; that branch ends by logging the line expected below.
        var check = new FirebaseRemoteEnableCheck(() => null);

        var result = check.CheckIfRemoteDisabled();
        _panels.Engine.WaitUntil("the check to end", () => result.IsCompleted, seen: () => _panels.Engine.LogTail());

        Assert.True(_panels.Logs.Contains(LogType.Log, FirebaseRemoteEnableCheck.PreLog + " Aborting check for 'testergui_enabled' no Firebase Service was found"),
            string.Join("\n", _panels.Logs.Messages));
    }

    [Fact]
    public void TheModuleReportSaysItIsChecking()
    {
        AssertTheSdkLogDropsInformation();
        using var server = new LoopbackHttpServer();
        server.Map(VersionChecker.APIRoute, LoopbackResponse.Text("""{"entries": []}""", "application/json"));
        // ServerUrl is static, so its value is saved here and put back in the finally block, even
        // when the wait fails; later checks would otherwise call a server that is gone.
        var configured = VersionChecker.ServerUrl;
        VersionChecker.ServerUrl = new Uri(server.BaseUrl);
        try
        {
            using var checker = new VersionChecker();
            // No modules are sent and the reply holds no entries, so the test depends only on the
            // line that announces the check.
            var reply = checker.CheckModules([]);
            _panels.Engine.WaitForAnswer("the report to end", () => reply.IsCompleted, () => _panels.Engine.LogTail());
        }
        finally
        {
            VersionChecker.ServerUrl = configured;
        }

        Assert.True(_panels.Logs.Contains(LogType.Log, "Checking modules..."), string.Join("\n", _panels.Logs.Messages));
    }
}
