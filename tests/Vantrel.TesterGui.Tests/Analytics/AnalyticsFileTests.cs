/*
 * Presses the Firebase panel's test button in a started host and reads the event back from the
 * device's analytics file, covering the whole path from click to disk.
 */
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Analytics;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheTestEventReachesTheDevicesAnalyticsFile()
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader("FirebaseSDK");

        _host.ClickInView(_host.Panel("FirebaseSDK").Button("Test Event"));

        // Rereads the file on each call and gives null until the event is there, so the wait below
        // can poll it while the worker is flushed.
        System.Text.Json.Nodes.JsonObject? Recorded() =>
            _host.Device.Analytics.Recorder.ReadAll().FirstOrDefault(l => (string?)l["name"] == FirebaseSDKFoldout.TestEventName);
        _host.Engine.WaitForAnswer("the test event in the analytics file", () => Recorded() is not null, () => _host.Engine.LogTail(), () => _host.Device.FlushWorker());
        var parameters = Recorded()!["params"]!;
        Assert.Equal(("val2", 15), ((string?)parameters["keyB"], (int)parameters["keyC"]!));
        // Compared with six decimals because the value comes back from JSON as a double.
        Assert.Equal(1.0, (double)parameters["keyA"]!, 6);
    }
}
