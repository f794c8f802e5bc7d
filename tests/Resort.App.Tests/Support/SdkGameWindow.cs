using Engine.App;
using Engine.Desktop.Tests.Rendering;
using Engine.Desktop.UI;
using Engine.Input;
using Engine.Storage;
using Platform.Device;
using Resort.App.Startup;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Support;

/// <summary>
/// The whole game with the SDK in the test window, on a fresh data directory with the consent granted and the quest
/// chain played through, its cross-promotion server the shared demo server. Disposing ends the game, closes the
/// store and deletes the directory.
/// </summary>
public sealed class SdkGameWindow : IDisposable
{
    private readonly string _data;

    public SdkGameWindow(string name)
    {
        Core.ResetForReload();
        Window = new WindowHarness();
        _data = Directory.CreateTempSubdirectory(name + "-").FullName;
        Application.Configure(_data, isBatchMode: true, writeLogFile: false);
        ConsentPreset.Write(_data, granted: true);
        Prefs.Open(_data);
        foreach (var id in QuestSaves.Ids()) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
        DesktopUI.Install();
        try
        {
            ResortProgram.BootGame(window: null, SharedDemoServer.Url);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public WindowHarness Window { get; }

    // The SDK's answers come over loopback and from the device's thread: the wait is bounded by real time.
    public void StepUntil(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TestSupport.HeadlessHost.Patience)
        {
            Window.Step();
            SimulatedDevice.Current!.FlushWorker();
        }

        Assert.True(condition(), "The window never reached the expected state.");
    }

    /// <summary>Presses and releases the pointer on the named element, a frame each.</summary>
    public void Tap(string name)
    {
        var previous = Input.Source;
        var pointer = new ScriptedInputSource();
        Input.Source = pointer;
        try
        {
            Assert.True(pointer.PressOn(name));
            Window.Step();
            pointer.ReleasePointer();
            Window.Step();
        }
        finally
        {
            Input.Source = previous;
        }
    }

    public void Dispose()
    {
        ResortProgram.EndGame();
        Core.ResetForReload();
        DesktopUI.Uninstall();
        Prefs.Close();
        Directory.Delete(_data, recursive: true);
        Window.Dispose();
    }
}
