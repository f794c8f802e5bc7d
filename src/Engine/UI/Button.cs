namespace Engine.UI;

/// <summary>
/// A clickable element. Pointer down and up are reported whether or not the button is interactable; a click (down
/// and up on the button) is reported only while it and every canvas group above it are interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public UIEvent OnClick { get; } = new();

    public UIEvent OnPointerDown { get; } = new();

    public UIEvent OnPointerUp { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UpdateTint(); }
    }

    /// <summary>The graphic tinted by the button's state; the element's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and under interactable canvas groups.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UIGroups.IsInteractable(GameObject);

    /// <summary>Raises <see cref="OnClick"/> as a click would, if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        UpdateTint();
        OnPointerDown.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        UpdateTint();
        OnPointerUp.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnDisable()
    {
        _pressed = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        var graphic = TargetGraphic ?? GameObject.GetComponent<Graphic>();
        if (graphic is null) return;
        graphic.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}
