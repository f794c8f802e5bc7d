/*
 * Flips a bool on click and exposes it to styling through CheckedState. Clicks go through the
 * value setter, while the value attribute uses SetValueWithoutNotify.
 */
namespace Engine.UIToolkit;

/// <summary>A check box with a caption; a click anywhere on it flips the value.</summary>
public class Toggle : BaseField<bool>
{
    public new const string ussClassName = "ui-toggle";
    public const string checkmarkUssClassName = "ui-toggle__checkmark";

    public Toggle() : this(null) { }

    public Toggle(string? label) : base(label, false)
    {
        AddToClassList(ussClassName);
        checkmark = new VisualElement { pickingMode = PickingMode.Ignore };
        checkmark.AddToClassList(checkmarkUssClassName);
        visualInput.Add(checkmark);
        // Registered on the toggle itself, not on visualInput, so clicks on the caption count too.
        RegisterCallback<ClickEvent>(OnClick);
    }

    /// <summary>The box that shows the value.</summary>
    public VisualElement checkmark { get; }

    public string? text
    {
        get => label;
        set => label = value;
    }

    internal override PseudoStates CheckedState => value ? PseudoStates.Checked : PseudoStates.None;

    /// <summary>
    /// CheckedState is computed from the value, so a new value can change which styles match.
    /// </summary>
    protected override void ValueDisplayChanged() => StyleChanged();

    internal override bool TrySetAttribute(string attribute, string text)
    {
        switch (attribute)
        {
            case "value":
                // Only the exact lowercase "true" checks it; "True" or "1" unchecks it.
                SetValueWithoutNotify(text == "true");
                return true;
            case "text":
                label = text;
                return true;
        }
        return base.TrySetAttribute(attribute, text);
    }

    private void OnClick(ClickEvent evt)
    {
        // Keeps the click from propagating to ancestors, which might otherwise act on it too.
        evt.StopPropagation();
        value = !value;
    }
}
