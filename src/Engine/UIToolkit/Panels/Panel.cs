/*
 * Keeps one element tree ready for drawing and input. Update resolves styles, runs FlexLayout and
 * lets tracked elements react, repeating while they ask for it, then reports changed boxes and
 * rebuilds the draw list. Between updates other code marks the panel dirty, runs schedules and
 * uses Pick, SetFocus and SetHovered. Pick and Collect walk the same tree with the same
 * transforms, so a change to one usually needs its match in the other. Detached elements must go
 * through ElementDetached, or the tracking lists and the focus, capture and hover state would
 * still refer to them.
 */
using System.Numerics;
using Engine.App;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// The element tree drawn with one <see cref="PanelSettings"/>: a root holding the documents' roots by their sorting
/// order (and open dropdown lists after them). Styles, layout and the draw list are brought up to date once per frame,
/// and only when something changed.
/// </summary>
public sealed class Panel
{
    /// <summary>
    /// Bounds the rounds in Update, since elements whose AfterLayout keeps asking for another could
    /// otherwise loop forever.
    /// </summary>
    private const int MaximumLayoutRounds = 4;

    /// <summary>A disabled element and its subtree draw at this share of their opacity.</summary>
    private const float DisabledAlpha = 0.5f;

    private readonly List<VisualElement> _scheduled = new();
    private readonly List<VisualElement> _afterLayout = new();
    /// <summary>
    /// Kept in ascending sorting order; a document's index here is also the child index used for
    /// its root in visualTree.
    /// </summary>
    private readonly List<UIDocument> _documents = new();
    private readonly List<PanelDrawItem> _drawItems = new();
    /// <summary>
    /// The hovered element and its ancestors as they were when hover was set, so the state can be
    /// cleared from the same elements even if the tree has changed since.
    /// </summary>
    private readonly List<VisualElement> _hoverChain = new();
    /// <summary>
    /// NaN until the first Update. NaN differs from every number, so that update always takes over
    /// the scale and screen size.
    /// </summary>
    private float _pixelsPerUnit = float.NaN;
    private Vector2 _screenSize;

    internal Panel(PanelSettings settings, int creationOrder)
    {
        this.settings = settings;
        CreationOrder = creationOrder;
        visualTree = new VisualElement { name = "PanelRoot", pickingMode = PickingMode.Ignore };
        // The root has no parent to take its panel from, so it is attached directly.
        visualTree.SetPanel(this);
    }

    public PanelSettings settings { get; }

    public VisualElement visualTree { get; }

    public VisualElement? focusedElement { get; private set; }

    /// <summary>The panel's size in layout units.</summary>
    public Vector2 size { get; private set; }

    /// <summary>Screen pixels per layout unit, as of the last update.</summary>
    public float pixelsPerUnit => float.IsNaN(_pixelsPerUnit) ? settings.PixelsPerUnit : _pixelsPerUnit;

    public IReadOnlyList<PanelDrawItem> drawItems => _drawItems;

    internal int CreationOrder { get; }

    internal IReadOnlyList<UIDocument> Documents => _documents;

    internal VisualElement? CapturedElement { get; set; }

    internal VisualElement? HoveredElement { get; private set; }

    internal bool NeedsLayout { get; private set; } = true;

    /// <summary>A point in screen pixels from the top-left corner, in layout units of this panel.</summary>
    public Vector2 ScreenToPanel(Vector2 screenTopLeft) => screenTopLeft / pixelsPerUnit;

    /// <summary>A panel point in screen pixels from the top-left corner.</summary>
    public Vector2 PanelToScreen(Vector2 panelPoint) => panelPoint * pixelsPerUnit;

    /// <summary>The topmost pickable element at a panel point, or none.</summary>
    public VisualElement? Pick(Vector2 panelPoint) => Pick(visualTree, panelPoint, Matrix3x2.Identity);

    /// <summary>
    /// Only sets a flag, so many changes cost one layout at the next Update. A mark made during a
    /// layout round asks for a further round.
    /// </summary>
    internal void MarkDirty() => NeedsLayout = true;

    internal void TrackScheduled(VisualElement element)
    {
        if (!_scheduled.Contains(element)) _scheduled.Add(element);
    }

    internal void TrackAfterLayout(VisualElement element)
    {
        if (!_afterLayout.Contains(element)) _afterLayout.Add(element);
    }

    internal void ElementDetached(VisualElement element)
    {
        _scheduled.Remove(element);
        _afterLayout.Remove(element);
        if (focusedElement == element) SetFocus(null);
        if (CapturedElement == element) CapturedElement = null;
        // If any link of the chain leaves, the whole hover is dropped, including ancestors that
        // remain, until SetHovered is called again.
        if (_hoverChain.Contains(element)) SetHovered(null);
    }

    internal void SetFocus(VisualElement? element)
    {
        if (focusedElement == element) return;
        var previous = focusedElement;
        // Assigned before the notifications, so both text fields see the new focus when they are
        // told.
        focusedElement = element;
        (previous as TextField)?.FocusChanged();
        (element as TextField)?.FocusChanged();
    }

    internal void SetHovered(VisualElement? element)
    {
        if (HoveredElement == element) return;
        HoveredElement = element;
        // Old states are cleared before new ones are set, so ancestors shared by both chains end
        // up hovered.
        foreach (var old in _hoverChain) old.SetOwnState(PseudoStates.Hover, false);
        _hoverChain.Clear();
        for (var e = element; e is not null; e = e.parent)
        {
            _hoverChain.Add(e);
            e.SetOwnState(PseudoStates.Hover, true);
        }
    }

    internal void AddDocument(UIDocument document, VisualElement root)
    {
        _documents.Remove(document);
        // Goes past equal orders, so a later document lies above earlier ones of the same order:
        // adding 1 to 0, 1, 2 gives index 2. Removing it first keeps a repeated add from listing
        // it twice.
        var at = 0;
        while (at < _documents.Count && _documents[at].sortingOrder <= document.sortingOrder) at++;
        _documents.Insert(at, document);
        visualTree.hierarchy.Insert(at, root);
    }

    internal void RemoveDocument(UIDocument document, VisualElement root)
    {
        _documents.Remove(document);
        if (root.parent == visualTree) visualTree.hierarchy.Remove(root);
    }

    /// <summary>Puts document roots back in sorting order after an order changed.</summary>
    internal void SortDocuments()
    {
        // Looks for the first pair out of order and does nothing when there is none.
        for (var i = 1; i < _documents.Count; i++)
        {
            if (_documents[i - 1].sortingOrder <= _documents[i].sortingOrder) continue;
            // ToList must run before the Clear below, as OrderBy is lazy and would read an empty
            // list. The sort is stable, so documents of equal order keep their sequence.
            var sorted = _documents.OrderBy(d => d.sortingOrder).ToList();
            _documents.Clear();
            _documents.AddRange(sorted);
            for (var d = 0; d < _documents.Count; d++)
                if (_documents[d].rootVisualElement is { } root && root.parent == visualTree) visualTree.hierarchy.Insert(d, root);
            return;
        }
    }

    /// <summary>Runs the scheduled items that are due.</summary>
    internal void RunSchedules(double now)
    {
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var element = _scheduled[i];
            element.Scheduler?.Pass(now);
            // A callback may have changed the list, so the slot is checked again before removal.
            // Stepping i back keeps the element that slides into the slot from being skipped.
            if (i < _scheduled.Count && _scheduled[i] == element && element.Scheduler is not { Count: > 0 })
                _scheduled.RemoveAt(i--);
        }
    }

    /// <summary>Styles, layout, list rows and the draw list, when anything changed since the last update.</summary>
    public void Update()
    {
        var ppu = settings.PixelsPerUnit;
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (ppu != _pixelsPerUnit || screen != _screenSize)
        {
            _pixelsPerUnit = ppu;
            _screenSize = screen;
            NeedsLayout = true;
        }
        // Asks tracked elements only while nothing else has called for layout, and stops at the
        // first that wants it.
        for (var i = 0; i < _afterLayout.Count && !NeedsLayout; i++) NeedsLayout = _afterLayout[i].WantsLayout;
        if (!NeedsLayout) return;
        size = screen / ppu;
        for (var round = 0; round < MaximumLayoutRounds && NeedsLayout; round++)
        {
            // Cleared before the work, so that a change made during the round is noticed and not
            // wiped out.
            NeedsLayout = false;
            StyleResolver.ResolveTree(visualTree);
            FlexLayout.Run(visualTree, size);
            var again = false;
            // Uses |= rather than ||, so each tracked element gets its AfterLayout call even after
            // one has asked for another round.
            for (var i = 0; i < _afterLayout.Count; i++) again |= _afterLayout[i].AfterLayout();
            NeedsLayout |= again;
        }
        // Drops a request still open after the last round. It comes before ReportGeometry so that
        // changes made by geometry callbacks stay marked for the next Update.
        NeedsLayout = false;
        ReportGeometry(visualTree);
        _drawItems.Clear();
        Collect(visualTree, Matrix3x2.Identity, false, default, 1f);
    }

    /// <summary>Tells elements that listen for it that their box changed at this layout.</summary>
    private static void ReportGeometry(VisualElement element)
    {
        var box = element.layout;
        if (box != element.ReportedRect && element.ListensTo<GeometryChangedEvent>())
        {
            var old = element.ReportedRect;
            // Stored before sending, so the handler already finds the new box recorded. Elements
            // without a listener keep their old value, and the first event after subscribing spans
            // the changes since then.
            element.ReportedRect = box;
            element.SendToSelf(new GeometryChangedEvent(old, box));
        }
        var children = element.ChildList;
        for (var i = 0; i < children.Count; i++) ReportGeometry(children[i]);
    }

    /// <summary>
    /// Adds an element before its children, so later items paint over earlier ones. Transform, clip
    /// and alpha are passed by value, and siblings do not affect each other.
    /// </summary>
    private void Collect(VisualElement element, Matrix3x2 parentTransform, bool clipped, Rect clip, float alpha)
    {
        var s = element.resolvedStyle;
        if (s.display == DisplayStyle.None || s.visibility == Visibility.Hidden) return;
        // Opacity multiplies down the tree: a disabled element at 0.8 draws at 0.4, and its
        // children start from there.
        alpha *= element.enabledSelf ? s.opacity : s.opacity * DisabledAlpha;
        if (alpha <= 0.001f) return;
        var transform = TransformOf(element, parentTransform);
        var box = element.worldBound;
        // The mesh depends on size but not on position, which is added as a translation when
        // drawing; moving or scrolling an element therefore needs no rebuild.
        if (element.MeshDirty || element.MeshSize != box.Size || element.Mesh is null)
        {
            element.Mesh ??= new UIMesh();
            ElementPainter.Build(element, element.Mesh);
            element.MeshSize = box.Size;
            element.MeshDirty = false;
        }
        if (element.Mesh.VertexCount > 0)
            _drawItems.Add(new PanelDrawItem(element, element.Mesh, Matrix3x2.CreateTranslation(box.Min) * transform, alpha, clipped, clip));
        // Comes after the element's own item, so its clip cuts only descendants. Nested clips can
        // only get smaller.
        if (s.overflow == Overflow.Hidden)
        {
            var bounds = Bounds(box, transform);
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
        }
        var children = element.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], transform, clipped, clip, alpha);
    }

    /// <summary>
    /// Returns the deepest hit, trying children last to first because later ones are drawn on top.
    /// </summary>
    private static VisualElement? Pick(VisualElement element, Vector2 point, Matrix3x2 parentTransform)
    {
        var s = element.resolvedStyle;
        if (s.display == DisplayStyle.None || s.visibility == Visibility.Hidden) return null;
        var transform = TransformOf(element, parentTransform);
        var box = element.worldBound;
        // The point is taken back into untransformed space. A scale of 0 has no inverse, and such
        // an element is not hit.
        var inside = Matrix3x2.Invert(transform, out var inverse) && box.Contains(Vector2.Transform(point, inverse));
        // Clipped children cannot be hit outside this box; without clipping they are still tried,
        // as they may stick out of it.
        if (s.overflow == Overflow.Hidden && !inside) return null;
        var children = element.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Pick(children[i], point, transform) is { } hit) return hit;
        return inside && element.pickingMode == PickingMode.Position ? element : null;
    }

    /// <summary>The parent's transform, then a scale about the element's centre when its style has one.</summary>
    private static Matrix3x2 TransformOf(VisualElement element, Matrix3x2 parentTransform)
    {
        var scale = element.resolvedStyle.scale;
        if (scale == Vector2.One) return parentTransform;
        var center = element.worldBound.Center;
        // Row vectors apply the left matrix first, so the element's own scale comes before its
        // ancestors'. Scale 2 about (50, 50) moves (40, 50) to (30, 50).
        return Matrix3x2.CreateScale(scale, center) * parentTransform;
    }

    /// <summary>
    /// Two corners are enough because the transforms here only scale and translate. Min and Max put
    /// them back in order after a negative scale.
    /// </summary>
    private static Rect Bounds(Rect box, Matrix3x2 transform)
    {
        var a = Vector2.Transform(box.Min, transform);
        var b = Vector2.Transform(box.Max, transform);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Raising max to min turns disjoint rectangles into an empty one: 0 to 10 and 20 to 30
        // give 20 to 20, not a negative width.
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
