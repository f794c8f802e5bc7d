using Engine;
using Engine.App;
using Engine.Desktop.UI;
using Engine.Input;
using Engine.Storage;
using Platform.Android;
using Platform.Device;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class ConsentWindowTests
{
    private static readonly Color Card = Color.FromHex("#FFFFFF");

    [WindowFact]
    public void A_fresh_start_shows_the_first_layer_over_the_island_and_the_consent_button_opens_the_second()
    {
        Core.ResetForReload();
        using var window = new WindowHarness();
        var data = Directory.CreateTempSubdirectory("consent-window-").FullName;
        Application.Configure(data, isBatchMode: true, writeLogFile: false);
        Prefs.Open(data);
        // Past the quest chain: the island under the consent layer has no control tutorial over it.
        foreach (var id in QuestSaves.Ids()) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
        DesktopUI.Install();
        try
        {
            ResortProgram.BootGame(window: null, SharedDemoServer.Url);
            var pointer = new ScriptedInputSource();
            Input.Source = pointer;
            var consent = SimulatedDevice.Current!.Consent;
            StepUntil(window, () => consent.OpenView is not null && ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu);
            window.Step(10);

            var first = window.Capture("first-layer.png");
            Assert.Equal(ConsentLayer.First, consent.OpenView!.Layer);
            // The centred card at half the 1080×1920 reference spans (25, 200)..(515, 760); the scrim darkens the island around it.
            Assert.True(first.IsNear(40, 215, Card, 12), first.Describe(40, 215));
            Assert.True(first.IsNear(270, 880, Darkened(IslandLook.Sand), 30), first.Describe(270, 880));

            Click(window, pointer, "AcceptAllButton");
            StepUntil(window, () => consent.OpenView is null);
            Click(window, pointer, "SettingsButton");
            window.Step(30);
            Click(window, pointer, "ManageConsentButton");
            StepUntil(window, () => consent.OpenView is not null);
            window.Step(10);

            var second = window.Capture("second-layer.png");
            Assert.Equal(ConsentLayer.Second, consent.OpenView!.Layer);
            Assert.True(second.IsNear(40, 120, Card, 12), second.Describe(40, 120));
        }
        finally
        {
            ResortProgram.EndGame();
            Core.ResetForReload();
            DesktopUI.Uninstall();
            Prefs.Close();
            Directory.Delete(data, recursive: true);
        }
    }

    private static Color Darkened(Color color) => new(color.R * 0.45f, color.G * 0.45f, color.B * 0.45f, 1f);

    private static void StepUntil(WindowHarness window, Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            window.Step();
            SimulatedDevice.Current!.FlushWorker();
        }

        Assert.True(condition(), "The window never reached the expected state.");
    }

    private static void Click(WindowHarness window, ScriptedInputSource pointer, string element)
    {
        Assert.True(pointer.PressOn(element), $"'{element}' cannot be pressed.");
        window.Step();
        pointer.ReleasePointer();
        window.Step();
    }
}
