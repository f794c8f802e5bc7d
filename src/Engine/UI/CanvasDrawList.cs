/*
 * Flattens a canvas's transform tree by a depth-first walk that hands each group's combined alpha
 * and raycast blocking down by value, so siblings don't affect each other.
 */
namespace Engine.UI;

/// <summary>The visible elements of one root canvas in draw order (parents before children), rebuilt every frame into reused storage.</summary>
[CloneWithOwner]
internal sealed class CanvasDrawList
{
    private CanvasDrawItem[] _items = new CanvasDrawItem[32];

    public int Count { get; private set; }

    /// <summary>
    /// Views the live array, so read it before the next Rebuild, which clears those slots.
    /// </summary>
    public ReadOnlySpan<CanvasDrawItem> Items => _items.AsSpan(0, Count);

    public void Rebuild(Canvas canvas)
    {
        // Must precede the Count reset: it drops references to the last pass's graphics, which a
        // shorter list would otherwise keep alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
        Visit(canvas.Transform, 1f, true, true);
    }

    private void Visit(Transform transform, float alpha, bool blocks, bool isRoot)
    {
        var gameObject = transform.GameObject;
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy) return;
        var rect = gameObject.GetComponent<RectTransform>();
        CanvasGroup? group;
        if (rect is not null)
        {
            rect.EnsureUpToDate();
            group = rect.Group;
            // A disabled nested canvas hides its whole subtree.
            if (!isRoot && rect.OwnCanvas is { Enabled: false }) return;
        }
        else
        {
            group = gameObject.GetComponent<CanvasGroup>();
        }
        if (group is not null)
        {
            // Parent alpha 0.5 and group alpha 0.5 give 0.25, or 0.5 when the group ignores its
            // parents.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        // Without an enabled graphic nothing is added, yet the children are still visited.
        if (rect?.Graphic is { Enabled: true } graphic) Add(new CanvasDrawItem(graphic, alpha, blocks));
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], alpha, blocks, false);
    }

    private void Add(in CanvasDrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}
