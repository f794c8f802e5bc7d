using Engine.Storage;
using System.Text.Json;
using Engine;
using Platform.Android;
using Platform.Device;
using Resort.App.Startup;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using TestSupport;
using Vantrel;
using Vantrel.Firebase;
using Vantrel.Privacy;

namespace Resort.App.Tests.Support;

/// <summary>The whole game as the program boots it, headless: the simulated device, the SDK and the game's scenes.</summary>
public sealed class SdkGame : IDisposable
{
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    /// <param name="presetConsent">The choice the consent platform answers with, without a layer; null draws its layers.</param>
    /// <param name="crossPromoServer">The cross-promotion server of the run, as the command line gives it; null keeps the configured one.</param>
    public SdkGame(bool? presetConsent, Uri? crossPromoServer = null)
    {
        Host = new HeadlessHost(directory => ResortProgram.EngineOptions(directory, headless: true));
        try
        {
            if (presetConsent is { } granted)
            {
                var profile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => granted) };
                File.WriteAllText(Path.Combine(Host.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
            }

            // Past the quest chain: no control tutorial over the settings button.
            foreach (var id in QuestSaves.Ids()) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
            ResortProgram.BootGame(window: null, crossPromoServer ?? SharedDemoServer.Url);
            WaitUntil("the game and the SDK to start", IsStarted, () => $"SDK initialised {Core.IsInitialized}, menu {ServiceLocator.GetService<MenuService>()?.activeMenu?.GetType().Name ?? "none"}");
            // A preset answer ends the consent service's start-up request without a layer: wait for it, so that a
            // test's own request never queues behind it.
            if (presetConsent is not null)
            {
                WaitUntil("the start-up consent request to end", () => Core.GetService<IConsentService>()?.DidAskForConsent(ConsentType.All) == true);
                // The answer reaches analytics after more hops; an event logged before would not be sent.
                WaitUntil("the consent to reach analytics", () => Core.GetService<IFirebaseService>() is not { } analytics || analytics.HasConsent == presetConsent,
                    () => "analytics consent " + Core.GetService<IFirebaseService>()?.HasConsent);
            }

            Settle();
            Ui = new UiDriver(Host);
        }
        catch
        {
            // xunit disposes only what it constructed: a run left behind here would keep its main-thread context
            // on the test thread and stall every later await of the runner.
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public UiDriver Ui { get; } = null!;

    public SimulatedDevice Device => SimulatedDevice.Current!;

    public string[] FileLines(string fileName)
    {
        var path = Path.Combine(Host.DataDirectory, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>Steps until <paramref name="condition"/> holds, the device's worker flushed after each frame; fails with what it waited for and what <paramref name="seen"/> reports.</summary>
    public void WaitUntil(string what, Func<bool> condition, Func<string>? seen = null) => Host.WaitForAnswer(what, condition, seen, FlushWorker);

    /// <summary>Waits as <see cref="WaitUntil"/> does, but steps no faster than real time: for downloads that a time-out on the engine clock would otherwise lose to.</summary>
    public void WaitUntilAtRealPace(string what, Func<bool> condition, Func<string>? seen = null) => Host.WaitForAnswerAtRealPace(what, condition, seen, FlushWorker);

    private static bool IsStarted() => Core.IsInitialized && ServiceLocator.HasService<MenuService>()
        && ServiceLocator.GetService<MenuService>()!.activeMenu is GameplayMenu;

    /// <summary>Lets the device's answers arrive: frames of real time, its platform thread, the hops to the main thread.</summary>
    public void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Host.StepSeconds(0.25f);
            FlushWorker();
        }

        Host.Step(2);
    }

    private void FlushWorker() => Assert.True(Device.FlushWorker(), "The device's platform thread did not answer.");

    public void Dispose()
    {
        try
        {
            ResortProgram.EndGame();
        }
        finally
        {
            Host.Dispose();
        }
    }
}
