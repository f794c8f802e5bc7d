/*
 * Checks that the overlay's toolbar and console share the window without pushing rows out of
 * sight. The test opens one toolbar foldout at a time, scrolls to its last row and steps until the
 * layout fits or the patience runs out. Overflow measures the four lower edges and describes a
 * misfit, StepWhile repeats that check, and LastRow finds the row to measure. Faults are collected
 * over all foldouts, so one failing run names each panel that does not fit.
 */
using Engine.UIToolkit;
using Resort.App.Tests.Support;
using Vantrel.TesterGUI;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class TesterOverlayLayoutWindowTests
{
    [WindowFact]
    public void With_the_console_shown_each_expanded_panels_last_row_and_the_newest_console_row_lie_inside_the_window()
    {
        using var game = new PlayedThroughGameWindow("overlay-layout");
        game.WaitUntilPlaying("the overlay's console up", () => Core.GetService<TesterGUIService>() is { console: not null });
        var service = game.OpenTesterOverlay();
        var console = service.console!;
        console.IsVisible = true;
        // Keeps the newest line in view, which the check of the console's last bound row depends
        // on.
        console.autoScroll = true;
        var root = TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!;
        var toolbar = root.Q<ScrollView>(UIObjectNames.ToolbarPanelName)!;
        var output = root.Q(UIObjectNames.OutputPanelName)!;
        // Only the toolbar's direct children count as panels; foldouts nested inside them are left
        // out.
        var foldouts = toolbar.Query<Foldout>().Where(f => f.parent == toolbar.contentContainer).ToList();
        Assert.NotEmpty(foldouts);

        var faults = new List<string>();
        foreach (var foldout in foldouts)
        {
            // Expands this foldout and collapses the others, so that each panel is measured alone.
            foreach (var other in foldouts) other.value = other == foldout;
            // LastRow is null until the content is laid out, and both the scroll and Overflow need
            // a row.
            game.WaitUntil("the foldout's last row laid out", () => LastRow(foldout) is not null);
            toolbar.ScrollTo(LastRow(foldout)!);
            // New console lines keep arriving: the layout is given time to settle on them.
            var fault = StepWhile(game, () => Overflow(root, foldout, toolbar, output, console));
            if (fault is not null) faults.Add($"{foldout.text}: {fault}");
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>What lies below its view or the window, or null when everything fits.</summary>
    private static string? Overflow(VisualElement root, Foldout foldout, ScrollView toolbar, VisualElement output, OutputPanel console)
    {
        var window = root.panel!.size.Y;
        var last = Bottom(LastRow(foldout)!.worldBound);
        var view = Bottom(toolbar.contentViewport.worldBound);
        // Bound elements need not be in list order, so the newest row is the one with the highest
        // index.
        var newest = Bottom(console.listView.boundRows.MaxBy(r => r.Index).Element.worldBound);
        var consoleEnd = Bottom(output.worldBound);
        // Each part must end within the one that holds it, give or take half a unit for rounding:
        // with a view ending at 480, a row ending at 480.4 passes and one at 480.6 is a fault.
        return last > view + 0.5f || view > window + 0.5f || newest > consoleEnd + 0.5f || consoleEnd > window + 0.5f
            ? $"the last row ends at {last}, its view at {view}, the newest console row at {newest}, the console at {consoleEnd}, the window at {window}"
            : null;
    }

    /// <summary>Steps while <paramref name="fault"/> describes one, up to the tests' patience; the fault still seen then, or null.</summary>
    private static string? StepWhile(PlayedThroughGameWindow game, Func<string?> fault)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // One step comes before the first check, so the scroll just requested can take effect.
        game.Window.Step();
        while (fault() is not null && waited.Elapsed < TestSupport.HeadlessHost.Patience) game.Window.Step();
        // Measured once more after the loop, so a timeout returns the latest fault and a settled
        // layout returns null.
        return fault();
    }

    /// <summary>The lowest shown element of the panel's content once it was filled; null while it is empty.</summary>
    private static VisualElement? LastRow(Foldout foldout) =>
        foldout.contentContainer.Query<VisualElement>().Where(e => e != foldout.contentContainer && e.resolvedStyle.display != DisplayStyle.None && e.layout.Height > 0)
            .MaxBy(e => Bottom(e.worldBound));

    /// <summary>
    /// Panel coordinates grow downwards, so the lower edge is the larger y: a box at y 100 with
    /// height 30 ends at 130.
    /// </summary>
    private static float Bottom(Engine.UI.Rect box) => box.Y + box.Height;
}
