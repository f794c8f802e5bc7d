/*
 * Brings up the engine, an optional window, the simulated device and the SDK in the constructor,
 * and takes them down in Dispose. The order matters: the engine loop starts first, and screen,
 * preferences and device are set up before Core.Load. The tester service is looked up only after
 * the loop has been stepped.
 */
using Engine;
using Engine.App;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Desktop.Window;
using Engine.Rendering;
using Vantrel.TesterGUI;
using Vantrel.Utility;
using Debug = Engine.Logging.Debug;

namespace Vantrel.Bench;

/// <summary>
/// The SDK started with the built-in configuration and the simulated device on a 540×960 screen in a temporary
/// data directory, headless or in a window; disposing ends the engine and removes the directory.
/// </summary>
internal sealed class BenchSdkHost : IDisposable
{
    /// <summary>
    /// A new GUID in the name keeps hosts from sharing a directory.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "vantrel-bench-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable? window;
    private readonly IDisposable device;

    public BenchSdkHost(bool windowed, string title)
    {
        EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
        Debug.TerminalOutput = false;
        var opened = windowed ? RaylibBackend.Open(new WindowOptions { Title = title, TargetFrameRate = 0, VSync = false }) : null;
        // Stays null in a headless run, which Dispose allows for.
        window = opened;
        if (opened is not null)
        {
            EngineLoop.AddSystem(new RenderSystem(opened));
            DesktopUI.Install();
        }

        Screen.SetSize(540, 960);
        Application.CacheRuntimeValues();
        ThreadUtility.SetMainThreadId();
        Engine.Storage.Prefs.Open(dataDirectory);
        device = Platform.Device.SimulatedDevice.Install(dataDirectory);
        Core.Load();
        // Gives the services one second of engine time to start before the lookup below.
        for (var i = 0; i < 60; i++)
            EngineLoop.Step(1f / 60f);
        Service = Core.GetService<TesterGUIService>() ?? throw new InvalidOperationException("The tester GUI service did not start.");
    }

    public TesterGUIService Service { get; }

    public void Dispose()
    {
        device.Dispose();
        window?.Dispose();
        DesktopUI.Uninstall();
        Engine.Storage.Prefs.Close();
        EngineLoop.Reset();
        // Comes last, after the preferences are closed and the engine is reset.
        Directory.Delete(dataDirectory, recursive: true);
    }
}
