using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// A floating on-screen stick. A drag that starts inside the joystick's own rectangle where no UI element takes the
/// pointer shows the base there; the knob follows the pointer within <see cref="DragRadius"/> canvas units. WASD and
/// the arrow keys add to the drag; the two axes are clamped to unit length. A bot or a test can hold a drag of any
/// direction and length without a pointer (<see cref="SimulateDrag"/>); it passes the dead zone like a real one.
/// </summary>
public sealed class Joystick : Behaviour
{
    private Vector2 _dragOrigin;
    private Vector2 _drag;
    private Vector2 _keys;
    private Vector2? _simulatedDeflection;
    private RectTransform? _background;
    private RectTransform? _handle;

    /// <summary>How far the knob travels for full deflection, in canvas (reference) units.</summary>
    public float DragRadius { get; set; } = 150f;

    /// <summary>Drag deflection (0..1) below which the drag reads as zero.</summary>
    public float DeadZone { get; set; }

    public bool UseKeys { get; set; } = true;

    /// <summary>The base shown where the drag starts; optional. Its graphics stop taking the pointer.</summary>
    public RectTransform? Background
    {
        get => _background;
        set { _background = value; AdoptVisual(value); }
    }

    /// <summary>The knob that follows the pointer; optional. Its graphics stop taking the pointer.</summary>
    public RectTransform? Handle
    {
        get => _handle;
        set { _handle = value; AdoptVisual(value); }
    }

    public bool IsDragging { get; private set; }

    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>
    /// Holds a drag whose knob offset is <paramref name="deflection"/> in units of <see cref="DragRadius"/> (longer
    /// offsets stop at the rim), from the next input phase until <see cref="EndSimulatedDrag"/>; it takes over a
    /// pointer drag in progress.
    /// </summary>
    public void SimulateDrag(Vector2 deflection)
    {
        if (!float.IsFinite(deflection.X) || !float.IsFinite(deflection.Y))
            throw new ArgumentOutOfRangeException(nameof(deflection), deflection, "A drag needs a finite offset.");
        _simulatedDeflection = deflection;
    }

    public void EndSimulatedDrag() => _simulatedDeflection = null;

    /// <summary>Reads this frame's pointer and keys; the UI system calls it at the input phase after pointer routing.</summary>
    internal void Process()
    {
        if (!IsActiveAndEnabled)
        {
            Release();
            return;
        }
        var radiusPixels = DragRadius * ScaleFactor();
        if (_simulatedDeflection is { } deflection) FollowSimulatedDrag(deflection, radiusPixels);
        else FollowPointer(radiusPixels);

        _keys = UseKeys ? ReadKeys() : Vector2.Zero;
        var direction = _drag + _keys;
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        Direction = direction;
    }

    private void FollowPointer(float radiusPixels)
    {
        var pointer = Input.MousePosition;
        // A press that something drawn over the game took starts no drag; the routing switched off (a full-screen
        // overlay owns the pointer) ends one.
        if (EventSystem.IsPressOnWorld && StartsInArea(pointer))
        {
            IsDragging = true;
            _dragOrigin = pointer;
            ShowVisuals(true);
        }
        if (IsDragging && (!Input.GetMouseButton(0) || !EventSystem.Enabled)) Release();
        if (IsDragging && radiusPixels > 0) Deflect((pointer - _dragOrigin) / radiusPixels, radiusPixels);
    }

    private void FollowSimulatedDrag(Vector2 deflection, float radiusPixels)
    {
        if (!IsDragging)
        {
            IsDragging = true;
            _dragOrigin = AreaCenter();
            ShowVisuals(true);
        }
        Deflect(deflection, radiusPixels);
    }

    private void Deflect(Vector2 offset, float radiusPixels)
    {
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        _drag = offset.Length() < DeadZone ? Vector2.Zero : offset;
        PlaceVisuals(offset * radiusPixels);
    }

    private Vector2 AreaCenter()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        return rect is null ? Vector2.Zero : RectTransformUtility.CenterScreenPoint(rect);
    }

    protected internal override void OnEnable()
    {
        UIEngineSystem.EnsureInstalled();
        UISystem.Register(this);
        ShowVisuals(false);
    }

    protected internal override void OnDisable()
    {
        UISystem.Unregister(this);
        _simulatedDeflection = null;
        Release();
        Direction = Vector2.Zero;
    }

    private void AdoptVisual(RectTransform? visual)
    {
        if (visual is null) return;
        foreach (var graphic in visual.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        if (!IsDragging) visual.GameObject.SetActive(false);
    }

    private bool StartsInArea(Vector2 pointer)
    {
        var rect = GameObject.GetComponent<RectTransform>();
        return rect is null || RectTransformUtility.RectangleContainsScreenPoint(rect, pointer);
    }

    private float ScaleFactor() => GameObject.GetComponent<RectTransform>()?.Canvas?.RootCanvas.ScaleFactor ?? 1f;

    private void Release()
    {
        if (!IsDragging && _drag == Vector2.Zero) return;
        IsDragging = false;
        _drag = Vector2.Zero;
        ShowVisuals(false);
    }

    private void ShowVisuals(bool visible)
    {
        if (_background is not null && !_background.IsDestroyed)
        {
            _background.GameObject.SetActive(visible);
            if (visible) _background.Transform.Position = new Vector3(_dragOrigin, _background.Transform.Position.Z);
        }
        if (_handle is not null && !_handle.IsDestroyed)
        {
            _handle.GameObject.SetActive(visible);
            if (visible) _handle.Transform.Position = new Vector3(_dragOrigin, _handle.Transform.Position.Z);
        }
    }

    private void PlaceVisuals(Vector2 knobOffsetPixels)
    {
        if (_handle is not null && !_handle.IsDestroyed)
            _handle.Transform.Position = new Vector3(_dragOrigin + knobOffsetPixels, _handle.Transform.Position.Z);
    }

    private static Vector2 ReadKeys()
    {
        var x = 0f;
        var y = 0f;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) x += 1;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) x -= 1;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) y += 1;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) y -= 1;
        return new Vector2(x, y);
    }
}
