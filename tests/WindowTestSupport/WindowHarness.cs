using Engine;
using Engine.Desktop.Rendering;
using Engine.Desktop.Window;
using Engine.Rendering;
using TestSupport;

namespace WindowTestSupport;

/// <summary>The engine on a stepped clock drawing into a real window, torn down completely afterwards.</summary>
public sealed class WindowHarness : IDisposable
{
    private readonly HeadlessHost _host = new();

    public WindowHarness()
    {
        Backend = RaylibBackend.Open(new WindowOptions { Title = "Window test", TargetFrameRate = 0, VSync = false });
        EngineLoop.AddSystem(new RenderSystem(Backend));
    }

    public RaylibBackend Backend { get; }

    /// <summary>The stepped host under the window, for drivers that step frames themselves.</summary>
    public HeadlessHost Host => _host;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Step(1f / 60f);
    }

    /// <summary>Draws one more frame and returns what it showed.</summary>
    public Png Capture(string name = "frame.png")
    {
        var path = Path.Combine(_host.DataDirectory, name);
        Backend.RequestScreenshot(path);
        Step();
        Assert.Null(Backend.ScreenshotError);
        Assert.Equal(path, Backend.LastScreenshot);
        return Png.Load(path);
    }

    public void Dispose()
    {
        DrawPasses.Clear();
        _host.Dispose();
        Backend.Dispose();
    }
}
