using System.Numerics;

namespace Engine.UIToolkit;

/// <summary>
/// A vertically scrolling view: children go into a content container that keeps its own height inside a
/// clipped viewport; the wheel scrolls it, and a bar on the right shows where the view is.
/// </summary>
public class ScrollView : VisualElement
{
    public const string ussClassName = "ui-scroll-view";
    public const string viewportUssClassName = "ui-scroll-view__viewport";
    public const string contentUssClassName = "ui-scroll-view__content-container";
    public const string scrollerUssClassName = "ui-scroll-view__scroller";
    public const string thumbUssClassName = "ui-scroll-view__thumb";

    /// <summary>Layout units one wheel notch moves.</summary>
    public const float WheelStep = 36f;

    private readonly ScrollViewport _viewport;
    private readonly VisualElement _content;
    private readonly VisualElement _scroller;
    private readonly VisualElement _thumb;
    private VisualElement? _scrollTarget;
    private Vector2 _offset;

    public ScrollView()
    {
        AddToClassList(ussClassName);
        _viewport = new ScrollViewport(this);
        _viewport.AddToClassList(viewportUssClassName);
        _content = new VisualElement();
        _content.AddToClassList(contentUssClassName);
        _viewport.hierarchy.Add(_content);
        _scroller = new VisualElement { pickingMode = PickingMode.Ignore };
        _scroller.AddToClassList(scrollerUssClassName);
        _thumb = new VisualElement { pickingMode = PickingMode.Ignore };
        _thumb.AddToClassList(thumbUssClassName);
        _scroller.hierarchy.Add(_thumb);
        hierarchy.Add(_viewport);
        hierarchy.Add(_scroller);
        RegisterCallback<WheelEvent>(OnWheel);
    }

    public override VisualElement contentContainer => _content;

    public VisualElement contentViewport => _viewport;

    public ScrollerVisibility horizontalScrollerVisibility { get; set; } = ScrollerVisibility.Auto;

    public ScrollerVisibility verticalScrollerVisibility { get; set; } = ScrollerVisibility.Auto;

    /// <summary>How far the content is scrolled, kept within its height at each layout.</summary>
    public Vector2 scrollOffset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var next = new Vector2(0, Math.Clamp(value.Y, 0, MaxOffset));
            if (next == _offset) return;
            _offset = next;
            panel?.MarkDirty();
        }
    }

    internal float MaxOffset => Math.Max(0, _content.layout.Height - _viewport.layout.Height);

    internal Vector2 Offset => _offset;

    /// <summary>Scrolls at the next layout so that <paramref name="child"/> is in view.</summary>
    public void ScrollTo(VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _scrollTarget = child;
        panel?.TrackAfterLayout(this);
        panel?.MarkDirty();
    }

    internal override void OnAttachedToPanel() => panel!.TrackAfterLayout(this);

    /// <summary>After a layout: keeps the offset in range, honours a pending scroll; true when layout must run again.</summary>
    internal override bool AfterLayout()
    {
        // The content's size is about to change; clamping now would undo a scroll asked for with the new size.
        if (panel is { NeedsLayout: true }) return false;
        var changed = false;
        if (_scrollTarget is { } target)
        {
            _scrollTarget = null;
            if (_content.Contains(target))
            {
                var top = target.worldBound.Y - _content.worldBound.Y;
                var bottom = top + target.layout.Height;
                var view = _viewport.layout.Height;
                var next = _offset.Y;
                if (top < next) next = top;
                else if (bottom > next + view) next = bottom - view;
                changed |= SetOffset(next);
            }
        }
        changed |= SetOffset(_offset.Y);
        UpdateScroller();
        return changed;
    }

    /// <summary>Sets the offset without clamping to the current content; the next layout clamps it.</summary>
    internal bool SetOffsetDirect(float y)
    {
        if (!float.IsFinite(y) || Math.Abs(y - _offset.Y) < 0.001f) return false;
        _offset = new Vector2(0, Math.Max(0, y));
        return true;
    }

    private bool SetOffset(float y)
    {
        var clamped = new Vector2(0, Math.Clamp(y, 0, MaxOffset));
        if (clamped == _offset) return false;
        _offset = clamped;
        return true;
    }

    private void UpdateScroller()
    {
        var view = _viewport.layout.Height;
        var content = _content.layout.Height;
        var show = verticalScrollerVisibility == ScrollerVisibility.AlwaysVisible
                   || (verticalScrollerVisibility == ScrollerVisibility.Auto && content > view + 0.5f);
        _scroller.style.display = show ? DisplayStyle.Flex : DisplayStyle.None;
        if (!show || content <= 0) return;
        var fraction = Math.Clamp(view / content, 0.05f, 1f);
        _thumb.style.height = Length.Percent(fraction * 100);
        _thumb.style.top = Length.Percent(MaxOffset <= 0 ? 0 : _offset.Y / MaxOffset * (1 - fraction) * 100);
    }

    private void OnWheel(WheelEvent evt)
    {
        evt.StopPropagation();
        scrollOffset = _offset + new Vector2(0, evt.delta.Y * WheelStep);
    }

    internal override bool TrySetAttribute(string attribute, string text)
    {
        if (attribute is not ("horizontal-scroller-visibility" or "vertical-scroller-visibility")
            || !Enum.TryParse<ScrollerVisibility>(text.Replace("-", ""), ignoreCase: true, out var visibility))
            return base.TrySetAttribute(attribute, text);
        if (attribute[0] == 'h') horizontalScrollerVisibility = visibility;
        else verticalScrollerVisibility = visibility;
        return true;
    }
}
