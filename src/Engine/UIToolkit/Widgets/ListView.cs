using System.Collections;
using Engine.Logging;

namespace Engine.UIToolkit;

/// <summary>
/// A virtualised list over <see cref="itemsSource"/> (read live): only the rows in view, plus a margin, exist;
/// they are made by <see cref="makeItem"/>, bound by <see cref="bindItem"/> and reused while scrolling. Rows are
/// placed and bound at layout, so changes to the source show at the next frame or after <see cref="RefreshItems"/>.
/// </summary>
public class ListView : VisualElement
{
    public const string ussClassName = "ui-list-view";
    public const string itemUssClassName = "ui-list-view__item";

    /// <summary>Rows made beyond each edge of the view, so a short scroll needs no new binding.</summary>
    private const int MarginRows = 2;

    private readonly ScrollView _scroll;
    private readonly List<Row> _rows = new();
    private readonly List<float> _heights = new();
    private IList? _itemsSource;
    private bool _rebindAll;
    private int? _scrollToIndex;
    private bool _makeFailed;
    private bool _bindFailed;
    private int _laidOutCount;

    private sealed class Row(VisualElement element)
    {
        public VisualElement Element { get; } = element;
        public int Index { get; set; } = -1;
    }

    public ListView()
    {
        AddToClassList(ussClassName);
        _scroll = new ScrollView();
        _scroll.style.flexGrow = 1;
        hierarchy.Add(_scroll);
    }

    public ScrollView scrollView => _scroll;

    public Func<VisualElement>? makeItem { get; set; }

    public Action<VisualElement, int>? bindItem { get; set; }

    public IList? itemsSource
    {
        get => _itemsSource;
        set
        {
            _itemsSource = value;
            RefreshItems();
        }
    }

    public float fixedItemHeight { get; set; } = 22f;

    public CollectionVirtualizationMethod virtualizationMethod { get; set; }

    /// <summary>Kept for callers that switch selection off; rows are never selected here.</summary>
    public SelectionType selectionType { get; set; }

    /// <summary>The rows that exist now, with the index each shows (-1: unused).</summary>
    public IEnumerable<(VisualElement Element, int Index)> boundRows => _rows.Select(r => (r.Element, r.Index));

    /// <summary>Binds every row in view again at the next layout.</summary>
    public void RefreshItems()
    {
        _rebindAll = true;
        _makeFailed = _bindFailed = false;
        Track();
    }

    /// <summary>Drops every row and makes them anew at the next layout.</summary>
    public void Rebuild()
    {
        foreach (var row in _rows) row.Element.RemoveFromHierarchy();
        _rows.Clear();
        _heights.Clear();
        RefreshItems();
    }

    /// <summary>Scrolls to row <paramref name="index"/> (-1: the last), resolved against the count at the next layout.</summary>
    public void ScrollToItem(int index)
    {
        _scrollToIndex = index;
        Track();
    }

    internal override void OnAttachedToPanel()
    {
        panel!.TrackAfterLayout(this);
        _rebindAll = true;
    }

    internal override bool WantsLayout => (_itemsSource?.Count ?? 0) != _laidOutCount || _scrollToIndex is not null;

    internal override bool AfterLayout()
    {
        var count = _itemsSource?.Count ?? 0;
        _laidOutCount = count;
        var view = _scroll.contentViewport.layout.Height;
        var dynamic = virtualizationMethod == CollectionVirtualizationMethod.DynamicHeight;
        var estimate = Math.Max(1, fixedItemHeight);
        if (_heights.Count > count) _heights.RemoveRange(count, _heights.Count - count);
        while (_heights.Count < count) _heights.Add(estimate);
        var changed = false;

        if (dynamic)
        {
            // Heights of bound rows as laid out replace the estimates.
            foreach (var row in _rows)
            {
                if (row.Index < 0 || row.Index >= count) continue;
                var height = row.Element.layout.Height;
                if (height > 0 && Math.Abs(height - _heights[row.Index]) > 0.5f)
                {
                    _heights[row.Index] = height;
                    changed = true;
                }
            }
        }

        var total = 0f;
        for (var i = 0; i < count; i++) total += dynamic ? _heights[i] : estimate;
        var content = _scroll.contentContainer;
        if (Math.Abs(content.style.height.value.value - total) > 0.01f || content.style.height.keyword != StyleKeyword.Undefined)
        {
            content.style.height = total;
            changed = true;
        }

        var offset = _scroll.scrollOffset.Y;
        var toEnd = false;
        if (_scrollToIndex is { } wanted)
        {
            _scrollToIndex = null;
            toEnd = wanted < 0 || wanted >= count;
            var target = wanted < 0 || wanted >= count ? count - 1 : wanted;
            if (target >= 0)
            {
                var top = Top(target, dynamic, estimate);
                var height = dynamic ? _heights[target] : estimate;
                offset = wanted < 0 || wanted >= count ? Math.Max(0, total - view) : top < offset ? top : top + height > offset + view ? top + height - view : offset;
            }
        }
        offset = Math.Clamp(offset, 0, Math.Max(0, total - view));
        if (_scroll.SetOffsetDirect(offset)) changed = true;

        changed |= PlaceRows(count, offset, view, dynamic, estimate);
        // Rows just bound at the end take their own heights at the next layout: stay at the end until they settle.
        if (toEnd && dynamic && changed) _scrollToIndex = -1;
        return changed;
    }

    private float Top(int index, bool dynamic, float estimate)
    {
        if (!dynamic) return index * estimate;
        var top = 0f;
        for (var i = 0; i < index; i++) top += _heights[i];
        return top;
    }

    private bool PlaceRows(int count, float offset, float view, bool dynamic, float estimate)
    {
        var first = 0;
        var top = 0f;
        while (first < count && top + (dynamic ? _heights[first] : estimate) <= offset)
        {
            top += dynamic ? _heights[first] : estimate;
            first++;
        }
        var last = first;
        var bottom = top;
        while (last < count && bottom < offset + view)
        {
            bottom += dynamic ? _heights[last] : estimate;
            last++;
        }
        var from = Math.Max(0, first - MarginRows);
        var to = Math.Min(count, last + MarginRows);
        for (var i = from; i < first; i++) top -= dynamic ? _heights[i] : estimate;

        var changed = false;
        var free = new Stack<Row>();
        foreach (var row in _rows)
            if (row.Index < from || row.Index >= to) free.Push(row);
        var y = top;
        for (var index = from; index < to; index++)
        {
            var height = dynamic ? _heights[index] : estimate;
            var row = _rows.Find(r => r.Index == index);
            var rebind = _rebindAll;
            if (row is null)
            {
                row = free.Count > 0 ? free.Pop() : MakeRow();
                if (row is null) break;
                rebind = true;
            }
            if (rebind) changed |= Bind(row, index);
            var element = row.Element;
            element.style.display = DisplayStyle.Flex;
            element.style.top = y;
            element.style.height = dynamic ? StyleKeyword.Auto : height;
            y += height;
        }
        foreach (var row in free)
        {
            row.Index = -1;
            row.Element.style.display = DisplayStyle.None;
        }
        _rebindAll = false;
        return changed;
    }

    private Row? MakeRow()
    {
        if (makeItem is null) return null;
        VisualElement element;
        try
        {
            element = makeItem();
        }
        catch (Exception e)
        {
            if (!_makeFailed) Debug.LogException(e);
            _makeFailed = true;
            return null;
        }
        element.AddToClassList(itemUssClassName);
        element.style.position = Position.Absolute;
        element.style.left = 0;
        element.style.right = 0;
        _scroll.contentContainer.Add(element);
        var row = new Row(element);
        _rows.Add(row);
        return row;
    }

    private bool Bind(Row row, int index)
    {
        row.Index = index;
        if (bindItem is null) return true;
        try
        {
            bindItem(row.Element, index);
        }
        catch (Exception e)
        {
            if (!_bindFailed) Debug.LogException(e);
            _bindFailed = true;
        }
        return true;
    }

    private void Track()
    {
        panel?.TrackAfterLayout(this);
        panel?.MarkDirty();
    }
}
