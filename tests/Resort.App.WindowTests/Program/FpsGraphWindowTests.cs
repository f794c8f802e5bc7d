/*
 * Checks where the frame-time graph is drawn and that it fills only the columns that have samples.
 * The counter is reset and shown, the overlay places it across the window, and thirty frames are
 * run. Early columns must then be green at their foot, while a column far to the right must not
 * be.
 */
using Resort.App.Tests.Support;
using Resort.Game.Framework.Services;
using Vantrel.TesterGUI;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class FpsGraphWindowTests
{
    [WindowFact]
    public void The_frame_time_graph_is_drawn_over_the_island_and_the_open_overlay_at_its_rectangle_in_the_plot_colour()
    {
        using var game = new PlayedThroughGameWindow("fps-window");
        var window = game.Window;
        game.WaitUntilPlaying("the tester overlay started", () => Core.GetService<TesterGUIService>() is not null);
        var overlay = game.OpenTesterOverlay();
        var counter = Core.GetService<FpsCounterService>()!;
        // Clearing the samples first makes the early columns the filled ones and leaves column 200
        // empty after only thirty frames.
        counter.Reset();
        counter.Show();
        // Across the middle of the window, over the panels and the island beside them.
        overlay.SetFPSPosition(new Engine.UI.Rect(0.1f, 0.5f, 0.8f, 0.1f));
        window.Step(30);

        var frame = window.Capture("fps-graph.png");
        var rect = counter.displayer!.CurrentRect;
        var columnWidth = rect.Width / counter.Samples!.Length;
        // Just above the lower edge, where even a short bar reaches: in a rectangle 96 pixels
        // high, 1.2 pixels up.
        var bottomRow = (int)(rect.Y + rect.Height - rect.Height / 80f);
        foreach (var column in new[] { 2, 5, 10 })
        {
            // The half column aims at the middle of a bar, away from its neighbours.
            var x = (int)(rect.X + (column + 0.5f) * columnWidth);
            var (r, g, b) = frame[x, bottomRow];
            // Green has to lead red and blue by more than 60, which accepts shades of the plot
            // colour blended with what lies behind.
            Assert.True(g > r + 60 && g > b + 60, "Not the plot colour at a filled column: " + frame.Describe(x, bottomRow));
        }

        // Right of the sampled frames the graph shows its background, not the plot colour.
        var emptyX = (int)(rect.X + 200.5f * columnWidth);
        var (er, eg, eb) = frame[emptyX, bottomRow];
        Assert.False(eg > er + 60 && eg > eb + 60, "The plot colour where no frame was sampled: " + frame.Describe(emptyX, bottomRow));
    }
}
