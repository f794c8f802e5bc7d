using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>A factory over a horizontal row whose first child is its caption, hidden while the caption is empty.</summary>
public class RowFactory : ElementFactory
{
    public readonly Label label;

    public RowFactory(string name, IElementFactory parent)
    {
        Content = new VisualElement();
        Content.AddToClassList(UIStyles.rowClass);
        Content.style.flexDirection = FlexDirection.Row;
        label = new Label("");
        Content.Add(label);
        ShowCaption(name);
        ParentFactory = parent as ElementFactory;
    }

    public override string Text
    {
        get => label.text;
        set => ShowCaption(value);
    }

    private void ShowCaption(string text)
    {
        label.text = text;
        label.style.display = string.IsNullOrEmpty(text) ? DisplayStyle.None : DisplayStyle.Flex;
    }
}
