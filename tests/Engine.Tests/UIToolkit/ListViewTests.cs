/*
 * Checks how a ListView virtualizes its rows: which indexes get bound, how rows are reused, and
 * where scrolling ends up. Make builds a list over plain strings in a ToolkitFixture and hands
 * back the strings and a log of bound indexes, so a test can change the data behind the list and
 * see what is bound again. Changes to the list take effect in the layout of a later frame, so
 * tests call Host.Step before they read rows. PanelDriverRows then gives the bound rows with their
 * indexes.
 */
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class ListViewTests
{
    /// <summary>
    /// Steps one frame before returning, so the first rows are already bound. Rows are 20 high in a
    /// list 200 high, so ten fill the view. The bound list grows with each bind, repeats included,
    /// and the caller must dispose Ui.
    /// </summary>
    private static (ToolkitFixture Ui, ListView List, List<string> Items, List<int> Bound) Make(int count, CollectionVirtualizationMethod method = CollectionVirtualizationMethod.FixedHeight)
    {
        var ui = new ToolkitFixture();
        var items = Enumerable.Range(0, count).Select(i => $"row {i}").ToList();
        var bound = new List<int>();
        var list = new ListView
        {
            makeItem = () => new Label(),
            bindItem = (element, index) =>
            {
                bound.Add(index);
                ((Label)element).text = items[index];
            },
            itemsSource = items,
            fixedItemHeight = 20,
            virtualizationMethod = method,
            selectionType = SelectionType.None,
        };
        list.style.height = 200;
        ui.Root.Add(list);
        ui.Host.Step();
        return (ui, list, items, bound);
    }

    [Fact]
    public void TenThousandItemsBindOnlyTheRowsInViewAndReuseThemWhileScrolling()
    {
        var (ui, list, _, bound) = Make(10_000);
        using var _ = ui;
        var rows = PanelDriverRows(list);
        // 200 / 20 = 10 rows fill the view; the upper limit leaves room for a few extra at the
        // edges.
        Assert.InRange(rows.Count, 10, 14);
        Assert.Equal(0, rows[0].Index);
        Assert.InRange(bound.Count, 10, 14);
        var made = list.boundRows.Count();

        ui.Driver.Scroll(list, 10);
        rows = PanelDriverRows(list);
        Assert.True(rows[0].Index > 0, "the view moved down");
        // A scrolled list may hold a few more rows than before, but must not add a new set for the
        // new position.
        Assert.InRange(list.boundRows.Count(), made, made + 4);
        Assert.All(rows, r => Assert.Equal($"row {r.Index}", ((Label)r.Row).text));
        // This count runs from creation, so it takes in the first fill and the binds caused by the
        // scroll.
        Assert.InRange(bound.Count, 11, 40);
    }

    [Fact]
    public void ScrollToTheLastRowAfterATrimResolvesAgainstTheNewCount()
    {
        var (ui, list, items, bound) = Make(1000);
        using var _ = ui;
        items.RemoveRange(0, 900);
        // -1 asks for the last item. It is requested while the list has yet to be refreshed after
        // the trim, so the target must be worked out later, from 100 items and not 1000.
        list.ScrollToItem(-1);
        list.RefreshItems();
        // Drops earlier binds so that the range check covers just those made during the next step.
        bound.Clear();
        ui.Host.Step();

        var rows = PanelDriverRows(list);
        Assert.Equal(99, rows[^1].Index);
        Assert.All(bound, index => Assert.InRange(index, 0, 99));
        Assert.Equal(100 * 20 - 200, list.scrollView.scrollOffset.Y, 0.5);
        // The first 900 strings were removed, so index 99 now holds the text made for 999.
        Assert.Equal("row 999", ((Label)rows[^1].Row).text);

        // No RefreshItems follows: the step alone must let go of rows at index 50 and above.
        items.RemoveRange(50, 50);
        ui.Host.Step();
        Assert.All(PanelDriverRows(list), r => Assert.InRange(r.Index, 0, 49));
    }

    [Fact]
    public void DynamicRowsTakeTheirOwnHeights()
    {
        var (ui, list, items, _) = Make(30, CollectionVirtualizationMethod.DynamicHeight);
        using var _ = ui;
        items[0] = "tall\nrow\nof\nlines";
        list.RefreshItems();
        ui.Host.Step();
        var rows = PanelDriverRows(list);
        Assert.True(rows[0].Row.layout.Height > 40, $"first row {rows[0].Row.layout.Height}");
        Assert.Equal(rows[0].Row.layout.Y + rows[0].Row.layout.Height, rows[1].Row.layout.Y, 0.5);
    }

    [Fact]
    public void ScrollingToTheEndOfRowsTallerThanTheirEstimateEndsAtTheLastRow()
    {
        var (ui, list, items, _) = Make(200, CollectionVirtualizationMethod.DynamicHeight);
        using var _ = ui;
        // Three lines need more than the 20 units given as fixedItemHeight, so an end position
        // computed from that figure would stop short of the last row.
        for (var i = 0; i < items.Count; i++) items[i] = $"row {i}\nsecond line\nthird line";
        list.ScrollToItem(-1);
        list.RefreshItems();
        ui.Host.Step();

        var last = PanelDriverRows(list).MaxBy(r => r.Index);
        var view = list.scrollView.contentViewport.worldBound;
        Assert.Equal(199, last.Index);
        Assert.True(last.Row.layout.Height > 40, $"the last row is {last.Row.layout.Height} high");
        Assert.Equal(view.Y + view.Height, last.Row.worldBound.Y + last.Row.worldBound.Height, 0.5);
    }

    [Fact]
    public void AThrowingBinderIsLoggedOncePerRefreshAndLeavesTheRow()
    {
        var (ui, list, items, _) = Make(50);
        using var _ = ui;
        list.bindItem = (_, _) => throw new InvalidOperationException("bind broke");
        list.RefreshItems();
        ui.Host.Step();
        // About ten rows fail to bind in this refresh, yet one entry is expected.
        Assert.Equal(1, ui.Host.Logs.Entries.Count(e => e.Message.Contains("bind broke")));
        // The row keeps the text from its earlier successful bind.
        Assert.Equal("row 0", ((Label)PanelDriverRows(list)[0].Row).text);

        list.makeItem = () => throw new InvalidOperationException("make broke");
        list.Rebuild();
        ui.Host.Step();
        Assert.Equal(1, ui.Host.Logs.Entries.Count(e => e.Message.Contains("make broke")));
        Assert.Empty(PanelDriverRows(list));
        Assert.Equal(50, items.Count);
    }

    private static List<(VisualElement Row, int Index)> PanelDriverRows(ListView list) => TestSupport.PanelDriver.BoundRows(list);
}
