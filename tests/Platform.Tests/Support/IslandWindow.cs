using Engine;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Rendering;
using Platform.Device;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using TestSupport;
using WindowTestSupport;

namespace Platform.Tests.Support;

/// <summary>
/// A real window over the game's island with the simulated device installed, for the tests that look at what the
/// device draws. Needs a display (see <see cref="VirtualDisplay"/>).
/// </summary>
public sealed class IslandWindow : IDisposable
{
    private readonly HeadlessHost _engine;
    private readonly RaylibBackend _window;

    /// <param name="prepare">Writes files into the data directory before the device starts on it.</param>
    public IslandWindow(HeadlessHost engine, string title, Action<string>? prepare = null)
    {
        _engine = engine;
        prepare?.Invoke(engine.DataDirectory);
        _window = RaylibBackend.Open(new Engine.Desktop.Window.WindowOptions { Title = title, TargetFrameRate = 0, VSync = false });
        EngineLoop.AddSystem(new RenderSystem(_window));
        DesktopUI.Install();
        Device = SimulatedDevice.Install(engine.DataDirectory);
        try
        {
            GameScenes.Start();
            engine.WaitUntil("the island to come up", () => ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu,
                seen: () => "menu " + (ServiceLocator.GetService<MenuService>()?.activeMenu?.GetType().Name ?? "none"));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public SimulatedDevice Device { get; }

    /// <summary>Draws a frame and reads it back.</summary>
    public Png Capture(string name)
    {
        var path = Path.Combine(_engine.DataDirectory, name);
        _window.RequestScreenshot(path);
        _engine.Step();
        Assert.Null(_window.ScreenshotError);
        return Png.Load(path);
    }

    public void Dispose()
    {
        DesktopUI.Uninstall();
        DrawPasses.Clear();
        Device.Dispose();
        _window.Dispose();
    }
}
