/*
 * Maps a float between two bounds to the dragger's percentage position, and pointer positions back
 * to a float. A press sets the value and starts a drag; later moves go through SetFromPointer into
 * the value setter, while attribute text for the value goes through SetValueWithoutNotify. Both
 * routes drop non-finite numbers, and Coerce limits a candidate to the bounds.
 */
namespace Engine.UIToolkit;

/// <summary>
/// A horizontal slider between <see cref="lowValue"/> (left) and <see cref="highValue"/> (right), which may come
/// in either order; the value stays between them, also when they move. Press and drag on the track to set it.
/// </summary>
public class Slider : BaseField<float>
{
    public new const string ussClassName = "ui-slider";
    public const string trackerUssClassName = "ui-slider__tracker";
    public const string draggerUssClassName = "ui-slider__dragger";

    private float _low;
    private float _high = 10;
    private bool _dragging;

    public Slider() : this(null) { }

    public Slider(string? label, float start = 0, float end = 10) : base(label, 0)
    {
        AddToClassList(ussClassName);
        // A NaN or infinite bound falls back to its default, since it would spoil the clamping and
        // the dragger's fraction.
        _low = float.IsFinite(start) ? start : 0;
        _high = float.IsFinite(end) ? end : 10;
        tracker = new VisualElement { pickingMode = PickingMode.Ignore };
        tracker.AddToClassList(trackerUssClassName);
        dragger = new VisualElement { pickingMode = PickingMode.Ignore };
        dragger.AddToClassList(draggerUssClassName);
        visualInput.Add(tracker);
        visualInput.Add(dragger);
        visualInput.RegisterCallback<PointerDownEvent>(OnPointerDown);
        visualInput.RegisterCallback<PointerMoveEvent>(OnPointerMove);
        visualInput.RegisterCallback<PointerUpEvent>(_ => _dragging = false);
        // Zero is pulled into the range: bounds 5 and 10 start at 5, bounds -8 and -2 at -2.
        InitializeValue(Math.Clamp(0, Math.Min(_low, _high), Math.Max(_low, _high)));
        PlaceDragger();
    }

    public VisualElement tracker { get; }

    public VisualElement dragger { get; }

    public float lowValue
    {
        get => _low;
        set
        {
            if (!float.IsFinite(value) || value == _low) return;
            _low = value;
            BoundsChanged();
        }
    }

    public float highValue
    {
        get => _high;
        set
        {
            if (!float.IsFinite(value) || value == _high) return;
            _high = value;
            BoundsChanged();
        }
    }

    public override float value
    {
        get => base.value;
        set
        {
            if (float.IsFinite(value)) base.value = value;
        }
    }

    public override void SetValueWithoutNotify(float newValue)
    {
        if (float.IsFinite(newValue)) base.SetValueWithoutNotify(newValue);
    }

    /// <summary>
    /// Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are sorted first.
    /// </summary>
    protected override float Coerce(float candidate) => Math.Clamp(candidate, Math.Min(_low, _high), Math.Max(_low, _high));

    protected override void ValueDisplayChanged() => PlaceDragger();

    private void PlaceDragger()
    {
        var span = _high - _low;
        // Reversed bounds need no special case because the signs cancel: low 10, high 0 and value
        // 7.5 give -2.5 / -10 = 0.25. Equal bounds would divide by zero, so they place the dragger
        // at the left.
        var fraction = span == 0 ? 0 : Math.Clamp((base.value - _low) / span, 0, 1);
        dragger.style.left = Length.Percent(fraction * 100);
    }

    internal override bool TrySetAttribute(string attribute, string text)
    {
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return base.TrySetAttribute(attribute, text);
        switch (attribute)
        {
            case "low-value": lowValue = number; return true;
            case "high-value": highValue = number; return true;
            case "value": SetValueWithoutNotify(number); return true;
        }
        return base.TrySetAttribute(attribute, text);
    }

    private void BoundsChanged()
    {
        // The value is pulled inside the new bounds first. The dragger is then placed even if the
        // value stayed the same: 5 sits at 50% of 0 to 10 but at 25% of 0 to 20.
        value = Coerce(base.value);
        ValueDisplayChanged();
    }

    private void OnPointerDown(PointerDownEvent evt)
    {
        if (!enabledInHierarchy) return;
        _dragging = true;
        SetFromPointer(evt.position.X);
    }

    private void OnPointerMove(PointerMoveEvent evt)
    {
        // The flag alone is not enough: the panel's captured element must also lie within
        // visualInput.
        if (_dragging && panel?.CapturedElement is { } captured && visualInput.Contains(captured)) SetFromPointer(evt.position.X);
    }

    private void SetFromPointer(float panelX)
    {
        var track = visualInput.worldBound;
        // With the track at 100 and 200 wide, a pointer at 150 gives 0.25, or 2.5 between 0 and
        // 10. A track without width yields lowValue.
        var fraction = track.Width <= 0 ? 0 : Math.Clamp((panelX - track.X) / track.Width, 0, 1);
        value = _low + (_high - _low) * fraction;
    }
}
