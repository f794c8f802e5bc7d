using System.Text.Json;
using Engine;
using Platform.Android;
using Platform.Device;
using Resort.App.Startup;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using TestSupport;
using Vantrel;

namespace Resort.App.Tests.Support;

/// <summary>The whole game as the program boots it, headless: the simulated device, the SDK and the game's scenes.</summary>
public sealed class SdkGame : IDisposable
{
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    /// <param name="presetConsent">The choice the consent platform answers with, without a layer; null draws its layers.</param>
    public SdkGame(bool? presetConsent)
    {
        Core.ResetForReload();
        if (presetConsent is { } granted)
        {
            var profile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => granted) };
            File.WriteAllText(Path.Combine(Host.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        }

        ResortProgram.BootGame(window: null);
        Assert.True(Host.StepUntil(() => Core.IsInitialized && ServiceLocator.HasService<MenuService>()
            && ServiceLocator.GetService<MenuService>()!.activeMenu is GameplayMenu), "The game or the SDK did not start.");
        Settle();
        Ui = new UiDriver(Host);
    }

    public HeadlessHost Host { get; } = new(directory => ResortProgram.EngineOptions(directory, headless: true));

    public UiDriver Ui { get; }

    public SimulatedDevice Device => SimulatedDevice.Current!;

    public string[] FileLines(string fileName)
    {
        var path = Path.Combine(Host.DataDirectory, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>Lets the device's answers arrive: frames of real time, its platform thread, the hops to the main thread.</summary>
    public void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Host.StepSeconds(0.25f);
            Assert.True(Device.FlushWorker());
        }

        Host.Step(2);
    }

    public void Dispose()
    {
        ResortProgram.EndGame();
        Core.ResetForReload();
        Host.Dispose();
    }
}
