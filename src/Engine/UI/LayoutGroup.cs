using System.Numerics;

namespace Engine.UI;

/// <summary>Positions (and optionally sizes) the active children of its element.</summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value; UILayout.Invalidate(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; UILayout.Invalidate(); }
    }

    /// <summary>Children that take part: active, with a rectangle, not ignoring layout; refilled on each call.</summary>
    protected List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var transforms = Transform.Children;
        for (var i = 0; i < transforms.Count; i++)
        {
            var gameObject = transforms[i].GameObject;
            if (gameObject.IsDestroyed || !gameObject.ActiveSelf) continue;
            var rect = gameObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            if (gameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            _children.Add(rect);
        }
        return _children;
    }

    /// <summary>The size a child asks for on one axis (0 = width): a layout element's preference, a text's size, or its current size.</summary>
    protected static float PreferredSize(RectTransform child, int axis)
    {
        var element = child.GameObject.GetComponent<LayoutElement>();
        var preferred = element is null ? -1 : axis == 0 ? element.PreferredWidth : element.PreferredHeight;
        if (preferred >= 0) return preferred;
        if (child.GameObject.GetComponent<Text>() is { } text) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        var size = child.Rect.Size;
        return axis == 0 ? size.X : size.Y;
    }

    /// <summary>Places a child's top-left corner at <paramref name="topLeft"/> (from the group's top-left, y down) with a size.</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size, bool setWidth, bool setHeight)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var delta = child.SizeDelta;
        if (setWidth) delta.X = size.X;
        if (setHeight) delta.Y = size.Y;
        child.SizeDelta = delta;
        var actual = child.Rect.Size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(topLeft.X + pivot.X * actual.X, -(topLeft.Y + (1 - pivot.Y) * actual.Y));
    }

    internal abstract void Arrange(RectTransform self);
}
