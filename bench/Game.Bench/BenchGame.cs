using Engine;
using Engine.Desktop.Particles;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Desktop.Window;
using Engine.Storage;
using Resort.App.Startup;

namespace Game.Bench;

/// <summary>
/// The game as the program sets it up, for one measured run: a fresh data folder, the engine started headless or
/// in the default window, the save prepared, the game booted; everything torn down and deleted after.
/// </summary>
internal static class BenchGame
{
    public const float HeadlessStep = 1f / 60f;
    // Above any frame this machine can draw, so the window never waits for its pace.
    private const int UnpacedFrameRate = 100_000;

    /// <summary>
    /// Runs <paramref name="measure"/> in a booted game; <paramref name="prepareSave"/> gets the data folder and
    /// writes what the game should find there before it boots. <paramref name="measure"/> gets the window, none headless.
    /// </summary>
    public static T Run<T>(string title, bool windowed, Action<string> prepareSave, Func<RaylibBackend?, T> measure)
    {
        var dataDirectory = Directory.CreateTempSubdirectory(title.ToLowerInvariant().Replace(' ', '-') + "-").FullName;
        EngineLoop.Start(ResortProgram.EngineOptions(dataDirectory, headless: !windowed));
        RaylibBackend? window = null;
        try
        {
            if (windowed)
            {
                window = RaylibBackend.Open(new WindowOptions { Title = title, TargetFrameRate = 0, VSync = false });
                ParticleDrawPass.Install();
                DesktopUI.Install();
            }
            prepareSave(dataDirectory);
            ResortProgram.BootGame(window);
            return measure(window);
        }
        finally
        {
            Platform.Device.SimulatedDevice.Current?.Dispose();
            DesktopUI.Uninstall();
            DrawPasses.Clear();
            window?.Dispose();
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>One frame: a fixed 60 Hz step headless, an unpaced frame in the window.</summary>
    public static void Step(RaylibBackend? window)
    {
        if (window is null)
        {
            EngineLoop.Step(HeadlessStep);
            return;
        }
        Time.TargetFrameRate = UnpacedFrameRate;
        EngineLoop.Step();
    }

    /// <summary>Every quest of the chain played, and the bushes on the first plots cleared.</summary>
    public static void CompleteQuestChain()
    {
        using var stream = typeof(Resort.Game.Content.GameAssets).Assembly.GetManifestResourceStream("Resort.Game.Data.quests.json")!;
        using var document = System.Text.Json.JsonDocument.Parse(stream);
        using var quests = document.RootElement.GetProperty("quests").EnumerateArray();
        foreach (var quest in quests) Prefs.SetInt("IsQuestCompleted_" + quest.GetProperty("ID").GetString(), 1);
        for (var i = 1; i <= 5; i++) Prefs.SetInt($"ClearBush_{i}_Dead", 1);
    }
}
