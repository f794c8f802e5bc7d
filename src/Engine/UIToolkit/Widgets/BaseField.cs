namespace Engine.UIToolkit;

/// <summary>
/// A field with a caption and a value. Assigning a different value tells the field's own value-changed
/// listeners (previous and new value); an equal value and <see cref="SetValueWithoutNotify"/> tell no one.
/// </summary>
public abstract class BaseField<T> : VisualElement, INotifyValueChanged<T>
{
    public const string ussClassName = "ui-base-field";
    public const string labelUssClassName = "ui-base-field__label";
    public const string inputUssClassName = "ui-base-field__input";

    private T _value;

    protected BaseField(string? label, T initialValue)
    {
        _value = initialValue;
        AddToClassList(ussClassName);
        labelElement = new Label { pickingMode = PickingMode.Position };
        labelElement.AddToClassList(labelUssClassName);
        visualInput = new VisualElement();
        visualInput.AddToClassList(inputUssClassName);
        hierarchy.Add(labelElement);
        hierarchy.Add(visualInput);
        this.label = label;
    }

    /// <summary>The caption part; hidden while the caption is empty.</summary>
    public Label labelElement { get; }

    public VisualElement visualInput { get; }

    public string? label
    {
        get => labelElement.text;
        set
        {
            labelElement.text = value ?? "";
            labelElement.style.display = string.IsNullOrEmpty(value) ? DisplayStyle.None : DisplayStyle.Flex;
        }
    }

    public virtual T value
    {
        get => _value;
        set
        {
            var next = Coerce(value);
            if (EqualityComparer<T>.Default.Equals(_value, next)) return;
            var previous = _value;
            SetValueWithoutNotify(next);
            SendToSelf(new ChangeEvent<T>(previous, _value));
        }
    }

    /// <summary>Sets the starting value of a field under construction, before anything shows it.</summary>
    protected void InitializeValue(T initial) => _value = initial;

    public virtual void SetValueWithoutNotify(T newValue)
    {
        _value = Coerce(newValue);
        ValueDisplayChanged();
    }

    /// <summary>The value a field keeps for an assigned one (clamped, for instance).</summary>
    protected virtual T Coerce(T candidate) => candidate;

    /// <summary>The value changed: redraw what shows it.</summary>
    protected virtual void ValueDisplayChanged() { }

    internal override bool TrySetAttribute(string attribute, string text)
    {
        if (attribute != "label") return base.TrySetAttribute(attribute, text);
        label = text;
        return true;
    }
}
