/*
 * Checks the Firebase panel's test button on its own, without a running host. Each test fills a
 * FirebaseSDKFoldout through the fixture, hands it a function that returns the service, clicks the
 * button and then looks at the recorded events or the captured log.
 */
using Engine.Logging;
using Vantrel.Firebase;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Analytics;

public sealed class AnalyticsPanelTests : IDisposable
{
    private readonly PanelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TestEventSendsOneEventWithItsThreeParameters()
    {
        var analytics = new FakeAnalytics();
        var factory = _fixture.Fill(new FirebaseSDKFoldout(() => ServiceFake.Create<IFirebaseService>(analytics)));

        _fixture.Click(factory.Content, "Test Event");

        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal("testEvent", name);
        // Keys are sorted first, so the order in which the panel adds them does not matter.
        Assert.Equal(["keyA", "keyB", "keyC"], parameters.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((1.0f, "val2", 15), ((float)parameters["keyA"]!, (string?)parameters["keyB"], (int)parameters["keyC"]!));
        Assert.True(_fixture.Logs.Contains(LogType.Log, "FirebaseSDKFoldout :: Test Event"));
    }

    [Fact]
    public void WithoutTheServiceTheButtonOnlyLogs()
    {
        // A null service must not make the click throw, and the log line is still written.
        var factory = _fixture.Fill(new FirebaseSDKFoldout(() => null));

        _fixture.Click(factory.Content, "Test Event");

        Assert.True(_fixture.Logs.Contains(LogType.Log, "FirebaseSDKFoldout :: Test Event"));
    }

    /// <summary>
    /// It does not implement IFirebaseService; ServiceFake.Create puts the interface in front of
    /// it, and the test relies on LogEvent calls arriving here, so keep the name and parameters in
    /// step with the service.
    /// </summary>
    private sealed class FakeAnalytics
    {
        public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Events { get; } = [];

        public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => Events.Add((eventName, parameters));
    }
}
