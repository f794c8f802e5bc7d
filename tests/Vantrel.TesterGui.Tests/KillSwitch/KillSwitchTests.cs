/*
 * Tests the remote switch that can disable the tester GUI: FirebaseRemoteEnableCheck turns a
 * fetched text into a RemoteFlagState, and TesterGUIConfigNode applies that state to its
 * configuration. ScriptedRemoteConfig plays the remote side, so answers, delays and failures are
 * chosen by each test. Waiting is measured in engine time, which moves only when the host's engine
 * is stepped, so tasks are awaited through Run or WaitUntil. Blocking on an unfinished task would
 * stop the engine and with it the timeout.
 */
using Engine.Logging;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.KillSwitch;

public sealed class KillSwitchTests : IDisposable
{
    /// <summary>
    /// The text stops just before the elapsed milliseconds, which vary, so tests match it as a
    /// beginning and can read the number after it.
    /// </summary>
    private const string Returning = FirebaseRemoteEnableCheck.PreLog + " Returning Unspecified - key not present, failed to parse, or timeout happened (after ";

    private readonly TesterHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Remote answers by name: a service that never answers, one without the key, one answering nothing, or the key's text.</summary>
    private static ScriptedRemoteConfig? Remote(string answer) => answer switch
    {
        "no service" => null,
        "too slow" => new ScriptedRemoteConfig(),
        "no key" => ScriptedRemoteConfig.Answering(new Dictionary<string, string> { ["other_key"] = "true" }),
        "nothing" => ScriptedRemoteConfig.Answering(null),
        _ => ScriptedRemoteConfig.WithValue(answer),
    };

    /// <summary>
    /// The columns are the answer's name, the resulting state, the start of the log line and
    /// whether the check remembers the result. Remembering does not require a usable value: a
    /// missing service and the unparsable "yes" are both Unspecified yet final, while a timeout or
    /// a missing key is tried again.
    /// </summary>
    public static TheoryData<string, RemoteFlagState, string, bool> Answers => new()
    {
        { "no service", RemoteFlagState.Unspecified, "Aborting check for 'testergui_enabled' no Firebase Service was found", true },
        { "too slow", RemoteFlagState.Unspecified, "Timeout fetching remote configuration : 'testergui_enabled' in fetched remote config (after ", false },
        { "no key", RemoteFlagState.Unspecified, "Failed to find key : 'testergui_enabled' in fetched remote config (after ", false },
        { "nothing", RemoteFlagState.Unspecified, "Failed to find key : 'testergui_enabled' in fetched remote config (after ", false },
        { "yes", RemoteFlagState.Unspecified, "Failed parsing yes to bool (after ", true },
        { " TRUE ", RemoteFlagState.Enabled, "Found key responsible for disabling Tester GUI : 'testergui_enabled' value =  True (after ", true },
        { "false", RemoteFlagState.Disabled, "Found key responsible for disabling Tester GUI : 'testergui_enabled' value =  False (after ", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheCheckReadsTheRemoteAnswerAndKeepsOnlyAConclusiveOne(string answer, RemoteFlagState expected, string line, bool conclusive)
    {
        var remote = Remote(answer);
        var lookups = 0;
        // The factory counts its calls, which shows whether a second check asks for the service
        // again or reuses its result.
        var check = new FirebaseRemoteEnableCheck(() =>
        {
            lookups++;
            return remote?.Service;
        });

        Assert.Equal(expected, Run(check.CheckIfRemoteDisabled()));

        Assert.True(_host.Logs.Contains(LogType.Log, FirebaseRemoteEnableCheck.PreLog + " " + line), string.Join("\n", _host.Logs.Messages));
        // An Unspecified result is followed by this summary line, except when no service was
        // found, where the check stops earlier.
        Assert.Equal(expected == RemoteFlagState.Unspecified && answer != "no service", _host.Logs.Contains(LogType.Log, Returning));
        Assert.Equal(conclusive, check.didCheck);

        // Clearing the log lets the last assertion tell a repeated check from the line written by
        // the first.
        _host.Logs.Clear();
        Assert.Equal(expected, Run(check.CheckIfRemoteDisabled()));
        Assert.Equal(conclusive ? 1 : 2, lookups);
        Assert.Equal(!conclusive, _host.Logs.Contains(LogType.Log, FirebaseRemoteEnableCheck.PreLog + " " + line));
    }

    [Fact]
    public void ATimeoutEndsTheWaitAfterThreeAndAHalfSecondsOfEngineTime()
    {
        var remote = new ScriptedRemoteConfig();
        var check = new FirebaseRemoteEnableCheck(() => remote?.Service);
        var result = check.CheckIfRemoteDisabled();

        // 3.4 s is just short of the limit, and the next step brings the total to 3.6 s, just
        // beyond it.
        _host.Engine.StepSeconds(3.4f);
        Assert.False(result.IsCompleted);
        _host.Engine.StepSeconds(0.2f);
        Assert.True(result.IsCompleted);
        Assert.Equal(RemoteFlagState.Unspecified, Run(result));

        // The late answer of the first fetch changes nothing; the next check fetches anew and reads its answer.
        remote.Answer(new Dictionary<string, string> { [FirebaseRemoteEnableCheck.FirebaseKey] = "false" });
        // The scripted reply is replaced so that the second fetch completes at once, with the
        // opposite value to the late one.
        remote.Script = () => Task.FromResult<IReadOnlyDictionary<string, string>?>(new Dictionary<string, string> { [FirebaseRemoteEnableCheck.FirebaseKey] = "true" });
        Assert.Equal(RemoteFlagState.Enabled, Run(check.CheckIfRemoteDisabled()));
        Assert.Equal(2, remote.Fetches);
    }

    [Fact]
    public void ATimeoutReportsTheEngineTimeItCounted()
    {
        // The remote created here has no script and is not answered, so the check can end only by
        // its timeout.
        var check = new FirebaseRemoteEnableCheck(() => new ScriptedRemoteConfig().Service);
        var result = check.CheckIfRemoteDisabled();
        Run(result);

        var line = Assert.Single(_host.Logs.Messages, m => m.StartsWith(Returning, StringComparison.Ordinal));
        // The slice takes the digits between the fixed beginning and "ms)", and the range allows
        // the wait to overrun by up to 100 ms.
        var ms = int.Parse(line[Returning.Length..line.IndexOf("ms)", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ms, FirebaseRemoteEnableCheck.FirebaseTimeoutMs, FirebaseRemoteEnableCheck.FirebaseTimeoutMs + 100);
    }

    [Fact]
    public void AFailedFetchFailsTheCheckAndTheNodeUpdate()
    {
        var remote = new ScriptedRemoteConfig { Script = () => Task.FromException<IReadOnlyDictionary<string, string>?>(new InvalidOperationException("fetch broke")) };
        var node = new TesterGUIConfigNode { firebaseChecker = new FirebaseRemoteEnableCheck(() => remote?.Service) };

        var update = node.UpdateRemoteConfigAsync(developmentBuild: true);
        // Run is not used here because reading Result would throw; the test needs the faulted task
        // itself.
        _host.Engine.WaitUntil("the remote config update to end", () => update.IsCompleted, seen: () => _host.Engine.LogTail());

        Assert.True(update.IsFaulted);
        Assert.Equal("fetch broke", update.Exception!.InnerException!.Message);
        // A failed fetch must not switch the GUI off.
        Assert.False(node.generalConfiguration.disableTesterGUI);
    }

    [Fact]
    public void WithoutRemoteConfigurationNothingIsFetched()
    {
        // The answer "false" would disable the GUI if it were fetched, so the unchanged setting is
        // meaningful.
        var remote = ScriptedRemoteConfig.WithValue("false");
        var node = new TesterGUIConfigNode { firebaseChecker = new FirebaseRemoteEnableCheck(() => remote?.Service) };
        node.generalConfiguration.useFirebaseRemoteConfig = false;

        Assert.Equal(RemoteFlagState.Unspecified, Run(node.UpdateRemoteConfigAsync(developmentBuild: true)));
        Assert.Equal(0, remote.Fetches);
        Assert.False(node.generalConfiguration.disableTesterGUI);
    }

    /// <summary>
    /// "false" switches off in both kinds of build, while "true" clears a configured off only in a
    /// development build. Answers without a usable value leave the configured setting as it was.
    /// </summary>
    [Theory]
    [InlineData(false, "false", true, true)]
    [InlineData(false, "false", false, true)]
    [InlineData(true, "TRUE", true, false)]
    [InlineData(true, "TRUE", false, true)]
    [InlineData(false, "true", false, false)]
    [InlineData(true, "yes", true, true)]
    [InlineData(false, "no key", true, false)]
    public void TheNodeTakesTheRemoteSwitchOffAlwaysAndOnOnlyInADevelopmentBuild(bool configuredOff, string answer, bool developmentBuild, bool expectedOff)
    {
        var remote = Remote(answer);
        var node = new TesterGUIConfigNode { firebaseChecker = new FirebaseRemoteEnableCheck(() => remote?.Service) };
        node.generalConfiguration.disableTesterGUI = configuredOff;

        Run(node.UpdateRemoteConfigAsync(developmentBuild));
        // The second update must neither change the outcome nor log the release-build message
        // again.
        Run(node.UpdateRemoteConfigAsync(developmentBuild));

        Assert.Equal(expectedOff, node.generalConfiguration.disableTesterGUI);
        // This holds only for the row with a configured off, the answer "TRUE" and a release
        // build, where one message is expected from two updates.
        var keptOff = configuredOff && expectedOff && answer == "TRUE";
        Assert.Equal(keptOff ? 1 : 0, _host.Logs.Entries.Count(e => e.Type == LogType.Log && e.Message.Contains("a release build keeps it disabled", StringComparison.Ordinal)));
    }

    private T Run<T>(Task<T> task)
    {
        // Stepping the engine lets the task finish, so Result does not block. A failed task would
        // throw an AggregateException there.
        _host.Engine.WaitUntil("the check to end", () => task.IsCompleted, seen: () => _host.Engine.LogTail());
        return task.Result;
    }
}
