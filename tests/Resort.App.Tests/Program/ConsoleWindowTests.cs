/*
 * Boots the game in a real window on a virtual display, opens the tester overlay and checks that
 * its console draws the first start-up message. The check is made twice: on the text of the bound
 * row, and on the captured frame, where enough pixels in the row's box must have the row's text
 * colour. Core, the preferences and the desktop UI are process-wide state, so the test sets them
 * up before the boot and takes them down in its finally block.
 */
using Engine;
using Engine.App;
using Engine.Desktop.Tests;
using Engine.Desktop.Tests.Rendering;
using Engine.Desktop.UI;
using Engine.Storage;
using Engine.UIToolkit;
using Platform.Device;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Vantrel.TesterGUI;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

/// <summary>
/// Tests of one collection share the display fixture and do not run in parallel with each other,
/// which the process-wide state used here depends on.
/// </summary>
[Collection(WindowCollection.Name)]
public class ConsoleWindowTests
{
    private readonly VirtualDisplay _display;

    public ConsoleWindowTests(VirtualDisplay display) => _display = display;

    [SkippableFact]
    public void The_open_overlay_shows_the_start_up_lines_in_its_console_in_their_colour()
    {
        Skip.If(_display.SkipReason is not null, _display.SkipReason);
        Core.ResetForReload();
        using var window = new WindowHarness();
        var data = Directory.CreateTempSubdirectory("console-window-").FullName;
        // The data directory is set, and the consent and quest flags are stored in it, before the
        // boot, so that start-up finds them and can reach the gameplay menu.
        Application.Configure(data, isBatchMode: true, writeLogFile: false);
        ConsentPreset.Write(data, granted: true);
        Prefs.Open(data);
        foreach (var id in QuestSaves.Ids()) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
        DesktopUI.Install();
        try
        {
            ResortProgram.BootGame(window: null);
            StepUntil(window, () => ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu
                                    && Core.GetService<TesterGUIService>() is { console: not null });
            var service = Core.GetService<TesterGUIService>()!;
            var console = service.console!;
            var first = console.allMessages[0];

            service.Show();
            StepUntil(window, () => service.IsVisible);
            // New lines would scroll the list back to its end.
            console.autoScroll = false;
            // The list binds elements to a limited range of rows, so row 0 must be scrolled into
            // view before boundRows can contain it.
            console.listView.ScrollToItem(0);
            console.RefreshItems();
            window.Step(3);

            var bound = console.listView.boundRows.ToList();
            var row = (Label)Assert.Single(bound, r => r.Index == 0).Element;
            // The console cuts long lines: a message of 301 characters shows its first 300 and the
            // suffix, while one of exactly 300 stays whole.
            Assert.Equal(first.message.Length > 300 ? first.message[..300] + ConsoleLineHandler.TrimmedSuffix : first.message, row.text);
            var frame = window.Capture("console.png");
            var box = row.worldBound;
            // The row's box is in panel units and the captured frame in pixels, so both corners
            // are converted before the scan.
            var topLeft = row.panel!.PanelToScreen(new System.Numerics.Vector2(box.X, box.Y));
            var bottomRight = row.panel.PanelToScreen(new System.Numerics.Vector2(box.X + box.Width, box.Y + box.Height));
            var inText = 0;
            for (var y = (int)topLeft.Y; y < (int)bottomRight.Y; y++)
                for (var x = Math.Max(0, (int)topLeft.X); x < Math.Min(frame.Width, (int)bottomRight.X); x++)
                    if (frame.IsNear(x, y, row.style.color.value, 40)) inText++;
            // Text covers a small part of its row and its edges blend into the background, so a
            // count above 20 near matches is enough.
            Assert.True(inText > 20, $"Only {inText} pixels of the first row ({topLeft} to {bottomRight}) show its text colour {row.style.color.value}.");
        }
        finally
        {
            // The game ends while the UI and the preferences are still in place, and the directory
            // is deleted after Prefs is closed on it.
            ResortProgram.EndGame();
            Core.ResetForReload();
            DesktopUI.Uninstall();
            Prefs.Close();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The device answers from its own thread: the wait is bounded by real time, not by frames.</summary>
    private static void StepUntil(WindowHarness window, Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TestSupport.HeadlessHost.Patience)
        {
            window.Step();
            // Gives the device's thread a chance to finish its queued work, so that the next frame
            // can pick up the answers.
            SimulatedDevice.Current!.FlushWorker();
        }

        Assert.True(condition(), "The window never reached the expected state.");
    }
}
