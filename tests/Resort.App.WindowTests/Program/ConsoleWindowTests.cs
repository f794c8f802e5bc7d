/*
 * Checks that the overlay's console really draws its first line, not just that it holds it. The
 * list is scrolled to its start, the row bound to index 0 is compared with the stored message, and
 * the row's box is mapped to window pixels to count those in the text colour.
 */
using Engine;
using Engine.UIToolkit;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Services;
using Vantrel.TesterGUI;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class ConsoleWindowTests
{
    [WindowFact]
    public void The_open_overlay_shows_the_start_up_lines_in_its_console_in_their_colour()
    {
        using var game = new PlayedThroughGameWindow("console-window");
        var window = game.Window;
        game.WaitUntilPlaying("the overlay's console up", () => Core.GetService<TesterGUIService>() is { console: not null });
        var console = Core.GetService<TesterGUIService>()!.console!;
        var first = console.allMessages[0];

        game.OpenTesterOverlay();
        // New lines would scroll the list back to its end.
        console.autoScroll = false;
        console.listView.ScrollToItem(0);
        console.RefreshItems();
        window.Step(3);

        var bound = console.listView.boundRows.ToList();
        // The list binds elements to the rows in view, so the row is found by its index; exactly
        // one element may show index 0.
        var row = (Label)Assert.Single(bound, r => r.Index == 0).Element;
        // A message of 450 characters is shown as its first 300 plus the suffix; one of exactly
        // 300 is shown unchanged.
        Assert.Equal(first.message.Length > 300 ? first.message[..300] + ConsoleLineHandler.TrimmedSuffix : first.message, row.text);
        var frame = window.Capture("console.png");
        var box = row.worldBound;
        var topLeft = row.panel!.PanelToScreen(new System.Numerics.Vector2(box.X, box.Y));
        var bottomRight = row.panel.PanelToScreen(new System.Numerics.Vector2(box.X + box.Width, box.Y + box.Height));
        // Letters cover only part of the row, so matching pixels are counted instead of testing a
        // single point that may fall between them.
        var inText = 0;
        for (var y = (int)topLeft.Y; y < (int)bottomRight.Y; y++)
            for (var x = Math.Max(0, (int)topLeft.X); x < Math.Min(frame.Width, (int)bottomRight.X); x++)
                if (frame.IsNear(x, y, row.style.color.value, 40)) inText++;
        Assert.True(inText > 20, $"Only {inText} pixels of the first row ({topLeft} to {bottomRight}) show its text colour {row.style.color.value}.");
    }
}
