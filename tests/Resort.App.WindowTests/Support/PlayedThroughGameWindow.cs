using System.Globalization;
using Engine.App;
using Engine.Desktop.UI;
using Engine.Input;
using Engine.Storage;
using Platform.Device;
using Platform.Vendors.Mediation;
using Resort.App.Startup;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Vantrel.TesterGUI;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Support;

/// <summary>
/// The whole game booted in the test window on a fresh data directory with consent granted and the quest chain
/// played through, so nothing but the island stands under what a test opens. Disposing ends the game and deletes
/// the directory.
/// </summary>
public sealed class PlayedThroughGameWindow : IDisposable
{
    private const float GameMinute = 60f;

    private readonly string _data;

    public PlayedThroughGameWindow(string name)
    {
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

    /// <summary>
    /// Steps until <paramref name="condition"/> holds. The game's timers run on game time while the X server, the
    /// device's thread and the demo server answer in real time, so the wait allows a minute of game time and the
    /// patience of real time both; when it gives up it fails with <paramref name="what"/> it waited for, how long,
    /// and what <paramref name="seen"/> reports.
    /// </summary>
    public void WaitUntil(string what, Func<bool> condition, Func<string>? seen = null) =>
        Window.Host.WaitForAnswer(what, condition, seen, () => SimulatedDevice.Current!.FlushWorker(), GameMinute);

    /// <summary>Steps until the island is played (the gameplay menu is up) and <paramref name="ready"/> holds too.</summary>
    public void WaitUntilPlaying(string ready, Func<bool> condition) =>
        WaitUntil("the island played and " + ready, () => ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu && condition(),
            () => "menu " + (ServiceLocator.GetService<MenuService>()?.activeMenu?.GetType().Name ?? "none") + ", " + ready + " " + condition());

    /// <summary>Steps through a full-screen test ad's countdown, which runs on game time, until its close counts as after the end.</summary>
    public void WaitOutCountdown(MediationAdView ad) =>
        Window.Host.WaitUntil("the test ad's countdown to end", () => ad.CountdownEnded, (float)ad.CountdownSeconds + 1f,
            () => string.Create(CultureInfo.InvariantCulture, $"the ad open {ad.OpenSeconds:0.00} s of its {ad.CountdownSeconds} s"),
            () => SimulatedDevice.Current!.FlushWorker());

    /// <summary>Opens the tester overlay and steps until it is shown.</summary>
    public TesterGUIService OpenTesterOverlay()
    {
        var overlay = Core.GetService<TesterGUIService>()!;
        overlay.Show();
        WaitUntil("the tester overlay to show", () => overlay.IsVisible);
        return overlay;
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
        DesktopUI.Uninstall();
        Prefs.Close();
        Directory.Delete(_data, recursive: true);
        Window.Dispose();
    }
}
