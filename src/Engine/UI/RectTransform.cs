using System.Numerics;
using Engine.App;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, beside its <see cref="Engine.Transform"/>: anchors in the parent's rectangle, a pivot,
/// a position relative to the anchors and a size. The element's transform local position follows the pivot, so moving
/// the transform (for example by a tween) moves the rectangle too.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private int _propertiesVersion;

    private int _validatedGeneration = -1;
    private int _seenPropertiesVersion = -1;
    private RectTransform? _seenParent;
    private Transform? _seenParentTransform;
    private int _seenParentRectVersion = -1;
    private Vector2 _seenScreen;
    private Rect _rect;
    private Vector2 _anchorReference;
    // The local position the rectangle last placed or saw; a new transform starts at the origin.
    private Vector2 _writtenLocal;
    private bool _validating;
    private bool _drivenByScreen;

    private int _cachedComponentCount = -1;
    private CanvasGroup? _group;
    private Graphic? _graphic;
    private LayoutGroup? _layoutGroup;
    private Canvas? _canvas;

    /// <summary>Increases whenever the computed rectangle changes.</summary>
    internal int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { PreserveAnchoredPosition(); _anchorMin = value; Changed(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { PreserveAnchoredPosition(); _anchorMax = value; Changed(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { PreserveAnchoredPosition(); _pivot = value; Changed(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } }
    }

    /// <summary>The pivot's position relative to the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureUpToDate();
            AdoptTransformMoves();
            return _anchoredPosition;
        }
        set
        {
            EnsureUpToDate();
            AdoptTransformMoves();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            WriteLocalPosition();
        }
    }

    /// <summary>The rectangle in the element's own space, relative to its pivot.</summary>
    public Rect Rect
    {
        get { EnsureUpToDate(); return _rect; }
    }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this element belongs to (its own or the nearest among its parents).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null) return canvas;
            }
            return null;
        }
    }

    /// <summary>Sets size and position so that the element fills its parent with the given insets.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchors and pivots the element at one point of the parent (e.g. (0, 1) = top-left) with a fixed size.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var rect = Rect;
        var matrix = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0), matrix);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    internal CanvasGroup? Group { get { RefreshComponents(); return _group; } }

    internal Graphic? Graphic { get { RefreshComponents(); return _graphic; } }

    internal LayoutGroup? LayoutGroup { get { RefreshComponents(); return _layoutGroup; } }

    internal Canvas? OwnCanvas { get { RefreshComponents(); return _canvas; } }

    /// <summary>Brings the rectangle up to date with its parent, its own properties and the screen.</summary>
    internal void EnsureUpToDate()
    {
        if (_validating || (_validatedGeneration == UILayout.Generation && Transform.Parent == _seenParentTransform)) return;
        _validating = true;
        try
        {
            Validate();
        }
        finally
        {
            _validating = false;
        }
    }

    private void Validate()
    {
        _validatedGeneration = UILayout.Generation;
        _seenParentTransform = Transform.Parent;
        var parent = ParentRect;
        parent?.EnsureUpToDate();
        // After a move to a new parent the old anchor reference no longer explains the local position.
        var reparented = parent != _seenParent;
        if (!reparented) AdoptTransformMoves();

        var canvas = OwnCanvas;
        var drivesScreen = parent is null && canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpace;
        var screen = drivesScreen ? new Vector2(Screen.Width, Screen.Height) : Vector2.Zero;
        if (drivesScreen) DriveScreenCanvas(canvas!, screen);
        else if (_drivenByScreen) ReleaseFromScreen();
        _drivenByScreen = drivesScreen;
        var movedSinceSeen = reparented && CurrentLocal() != _writtenLocal;

        var changed = reparented
                      || (parent is not null && parent.RectVersion != _seenParentRectVersion)
                      || _propertiesVersion != _seenPropertiesVersion
                      || screen != _seenScreen;
        if (changed)
        {
            _seenParent = parent;
            _seenParentRectVersion = parent?.RectVersion ?? -1;
            _seenPropertiesVersion = _propertiesVersion;
            _seenScreen = screen;
            Recompute(parent, movedSinceSeen);
        }

        LayoutGroup?.Arrange(this);
    }

    /// <summary>
    /// Recomputes the rectangle and places the element. An element someone moved since the rectangle last saw it (a
    /// position given right after a move to a new parent, or a parent change that kept the world position) keeps that
    /// place; otherwise it keeps its anchored position.
    /// </summary>
    private void Recompute(RectTransform? parent, bool adoptLocalPosition)
    {
        Vector2 size;
        if (parent is null)
        {
            size = _sizeDelta;
            _anchorReference = Vector2.Zero;
        }
        else
        {
            var parentRect = parent._rect;
            var anchorMinPos = parentRect.Min + parentRect.Size * _anchorMin;
            var anchorMaxPos = parentRect.Min + parentRect.Size * _anchorMax;
            size = anchorMaxPos - anchorMinPos + _sizeDelta;
            _anchorReference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
        }
        var rect = new Rect(-_pivot * size, size);
        if (rect != _rect)
        {
            _rect = rect;
            RectVersion++;
        }
        if (adoptLocalPosition) _anchoredPosition = CurrentLocal() - _anchorReference;
        if (parent is not null) WriteLocalPosition();
        else _writtenLocal = CurrentLocal();
    }

    private void DriveScreenCanvas(Canvas canvas, Vector2 screen)
    {
        var scale = canvas.ComputeScaleFactor(screen);
        var size = scale > 0 ? screen / scale : screen;
        if (_sizeDelta != size) { _sizeDelta = size; _propertiesVersion++; }
        if (_pivot != new Vector2(0.5f, 0.5f)) { _pivot = new Vector2(0.5f, 0.5f); _propertiesVersion++; }
        var position = new Vector3(screen * 0.5f, 0);
        if (Transform.Position != position) Transform.Position = position;
        var localScale = new Vector3(scale, scale, scale);
        if (Transform.LocalScale != localScale) Transform.LocalScale = localScale;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A screen canvas moved under another canvas stops carrying the screen's scale.</summary>
    private void ReleaseFromScreen()
    {
        Transform.LocalScale = Vector3.One;
        _anchoredPosition = Vector2.Zero;
        _writtenLocal = CurrentLocal();
    }

    /// <summary>A move of the transform made by someone else (a tween, a script) becomes the new anchored position.</summary>
    private void AdoptTransformMoves()
    {
        var current = CurrentLocal();
        if (current == _writtenLocal) return;
        _anchoredPosition = current - _anchorReference;
        _writtenLocal = current;
    }

    private void WriteLocalPosition()
    {
        var target = _anchorReference + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        _writtenLocal = target;
    }

    private Vector2 CurrentLocal()
    {
        var local = Transform.LocalPosition;
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Changing anchors or pivot keeps the anchored position, as the anchored position is defined relative to them.</summary>
    private void PreserveAnchoredPosition()
    {
        EnsureUpToDate();
        AdoptTransformMoves();
    }

    private void Changed()
    {
        _propertiesVersion++;
        UILayout.Invalidate();
        if (Transform.Parent is not null) EnsureUpToDate();
    }

    private void RefreshComponents()
    {
        var components = GameObject.Components;
        if (components.Count == _cachedComponentCount
            && (_graphic is null || !_graphic.IsDestroyed)
            && (_group is null || !_group.IsDestroyed)
            && (_layoutGroup is null || !_layoutGroup.IsDestroyed)
            && (_canvas is null || !_canvas.IsDestroyed)) return;
        _cachedComponentCount = components.Count;
        _graphic = null;
        _group = null;
        _layoutGroup = null;
        _canvas = null;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            switch (component)
            {
                case Graphic graphic when _graphic is null: _graphic = graphic; break;
                case CanvasGroup group when _group is null: _group = group; break;
                case LayoutGroup layout when _layoutGroup is null: _layoutGroup = layout; break;
                case Canvas canvas when _canvas is null: _canvas = canvas; break;
            }
        }
    }
}
