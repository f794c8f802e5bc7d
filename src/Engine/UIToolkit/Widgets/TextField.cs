namespace Engine.UIToolkit;

/// <summary>
/// A one-line text input: a click gives it the keyboard; each typed character and each Backspace changes the
/// value once. While it has the keyboard the game does not see the keys it uses.
/// </summary>
public class TextField : BaseField<string>
{
    public new const string ussClassName = "ui-text-field";
    public const string textUssClassName = "ui-text-field__text";

    private readonly Label _shown;

    public TextField() : this(null) { }

    public TextField(string? label) : base(label, "")
    {
        AddToClassList(ussClassName);
        _shown = new Label { pickingMode = PickingMode.Ignore };
        _shown.AddToClassList(textUssClassName);
        visualInput.Add(_shown);
    }

    public bool isFocused => panel?.focusedElement == this;

    internal override bool CanFocus => true;

    protected override string Coerce(string candidate) => candidate ?? "";

    protected override void ValueDisplayChanged() => UpdateShown();

    internal override bool TrySetAttribute(string attribute, string text)
    {
        if (attribute != "value") return base.TrySetAttribute(attribute, text);
        SetValueWithoutNotify(text);
        return true;
    }

    internal void FocusChanged() => UpdateShown();

    /// <summary>Typed input while focused: characters append, '\b' removes the last one.</summary>
    internal void Type(char c)
    {
        if (c == '\b')
        {
            if (value.Length > 0) value = value[..^1];
        }
        else if (!char.IsControl(c))
        {
            value += c;
        }
    }

    private void UpdateShown() => _shown.text = isFocused ? value + "|" : value;
}
