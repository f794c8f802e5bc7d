/*
 * Drives the crash panel from its header click to the recorded crash. The test opens the panel,
 * checks that the crash button sits behind a closed confirmation, expands and confirms it, then
 * reads the exit code, the log and the crash recorder.
 */
using Engine.Logging;
using Platform.Device;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.CrashReports;

public sealed class CrashPanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CrashWaitsForItsConfirmationThenTheMainThreadsHandlerRecordsItAndEndsTheProgram()
    {
        var exits = new List<int>();
        _host.Start();
        _host.Open();
        // Takes the place of the device's exit, so the code lands in a list and the test process
        // lives on to check it.
        _host.Device.Exit = exits.Add;
        // The granted consent reaches the crash reporter through the device's thread.
        _host.WaitUntil("crash collection switched on by the granted consent", () => _host.Device.CrashReports.IsCollecting);
        _host.ClickHeader("FirebaseCrashlytics");
        var confirmation = _host.Panel("FirebaseCrashlytics").Section("Crash");
        Assert.False(confirmation.value);
        Assert.Empty(exits);

        _host.Expand(confirmation);
        _host.ClickInView(confirmation.Button("Confirm"));

        Assert.Equal([SimulatedDevice.CrashExitCode], exits);
        Assert.True(_host.LogsContain(LogType.Log, "FirebaseCrashlyticsFoldout :: CrashTest"));
        // Single also fails if the one crash was recorded twice.
        var crash = Assert.Single(_host.Device.CrashReports.Recorder.ReadAll(), l => (string?)l["type"] == "crash");
        Assert.Equal("java.lang.Exception: This is a test crash, ignore.", (string?)crash["exception"]);
    }
}
