using System.Numerics;

namespace Engine.UI;

/// <summary>A visible UI element: a coloured mesh inside its rectangle that can take the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private readonly UIMesh _mesh = new();
    private RectTransform? _rectTransform;
    private bool _meshDirty = true;
    private int _meshRectVersion = -1;
    private RectTransform? _meshRectOwner;

    public RectTransform RectTransform => _rectTransform ??= UIObjects.EnsureRectTransform(GameObject);

    /// <summary>Multiplies the element's pixels; its alpha also fades rich-text colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes the pointer when it is the topmost one under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A second multiplier driven by the element's button (pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The mesh in the element's own space, rebuilt if anything it depends on changed.</summary>
    public UIMesh Mesh
    {
        get
        {
            var rect = RectTransform;
            rect.EnsureUpToDate();
            if (_meshDirty || rect.RectVersion != _meshRectVersion || rect != _meshRectOwner || ContentChanged())
            {
                _meshDirty = false;
                _meshRectVersion = rect.RectVersion;
                _meshRectOwner = rect;
                _mesh.Clear();
                PopulateMesh(_mesh, rect.Rect);
            }
            return _mesh;
        }
    }

    /// <summary>The colour drawn: element colour times the button state tint.</summary>
    public Color DrawColor => Multiply(Color, StateTint);

    /// <summary>Whether a screen point (pixels, origin bottom-left) falls inside this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    public void SetMeshDirty() => _meshDirty = true;

    protected abstract void PopulateMesh(UIMesh mesh, Rect rect);

    /// <summary>Lets an element notice changes made outside its own setters (a sprite replaced in the atlas).</summary>
    protected virtual bool ContentChanged() => false;

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
