using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>A captioned box; the active class is drawn over the inactive one, which it always keeps.</summary>
public class BoolStatusDisplay : VisualElement, IBoolStatusDisplay
{
    private bool _value;

    public BoolStatusDisplay(string text)
    {
        AddToClassList(UIStyles.statusBoxInactive);
        Add(new Label(text));
    }

    public BoolStatusDisplay(string text, bool value)
        : this(text)
    {
        Value = value;
    }

    public bool Value
    {
        get => _value;
        set
        {
            _value = value;
            EnableInClassList(UIStyles.statusBoxActive, value);
        }
    }

    public VisualElement GetVisualElement() => this;
}
