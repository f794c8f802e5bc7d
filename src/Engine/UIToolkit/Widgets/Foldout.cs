/*
 * Keeps an open or closed state in step across the header toggle, the arrow, the content's display
 * and the checked style. A header click raises the toggle's change event, whose callback sets
 * value; that updates the parts through SetValueWithoutNotify and then sends the foldout's own
 * ChangeEvent. Code that sets value directly takes the same path from there.
 */
namespace Engine.UIToolkit;

/// <summary>
/// A collapsible section: a header toggle with the text (it can hold more elements, say a button) and a content
/// container that takes the foldout's children and takes no space while collapsed. <see cref="value"/> is true when open.
/// </summary>
public class Foldout : VisualElement, INotifyValueChanged<bool>
{
    public const string ussClassName = "ui-foldout";
    public const string toggleUssClassName = "ui-foldout__toggle";
    public const string contentUssClassName = "ui-foldout__content";
    public const string arrowUssClassName = "ui-foldout__arrow";

    private readonly Label _arrow;

    private readonly VisualElement _content;
    private bool _value = true;

    public Foldout()
    {
        AddToClassList(ussClassName);
        header = new Toggle();
        header.AddToClassList(toggleUssClassName);
        _arrow = new Label("v") { pickingMode = PickingMode.Ignore };
        _arrow.AddToClassList(arrowUssClassName);
        header.hierarchy.Insert(0, _arrow);
        // Matches the initial _value and the "v" arrow, and runs before the callback is
        // registered.
        header.SetValueWithoutNotify(true);
        header.RegisterValueChangedCallback(evt =>
        {
            value = evt.newValue;
        });
        _content = new VisualElement();
        _content.AddToClassList(contentUssClassName);
        // Added through hierarchy because contentContainer points at _content; the header must
        // stay outside it to remain visible when collapsed.
        hierarchy.Add(header);
        hierarchy.Add(_content);
    }

    /// <summary>The clickable header line.</summary>
    public Toggle header { get; }

    public override VisualElement contentContainer => _content;

    public string? text
    {
        get => header.label;
        set => header.label = value;
    }

    public bool value
    {
        get => _value;
        set
        {
            // Equal values end here, so setting the current state again sends no event.
            if (_value == value) return;
            var previous = _value;
            SetValueWithoutNotify(value);
            SendToSelf(new ChangeEvent<bool>(previous, value));
        }
    }

    internal override PseudoStates CheckedState => _value ? PseudoStates.Checked : PseudoStates.None;

    public void SetValueWithoutNotify(bool newValue)
    {
        _value = newValue;
        // Set without notifying, or the header's callback would come back into value.
        header.SetValueWithoutNotify(newValue);
        _arrow.text = newValue ? "v" : ">";
        _content.style.display = newValue ? DisplayStyle.Flex : DisplayStyle.None;
        // CheckedState reads _value, so this comes after the new value is stored.
        StyleChanged();
    }

    internal override bool TrySetAttribute(string attribute, string text)
    {
        switch (attribute)
        {
            case "text":
                this.text = text;
                return true;
            case "value":
                // Only the exact text "true" opens the section; "True" or an empty text collapses
                // it. No change event is sent.
                SetValueWithoutNotify(text == "true");
                return true;
        }
        return base.TrySetAttribute(attribute, text);
    }
}
