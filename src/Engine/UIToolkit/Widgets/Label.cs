/*
 * A text element with its own style class, starting empty unless given text.
 */
namespace Engine.UIToolkit;

public class Label : TextElement
{
    public const string ussClassName = "ui-label";

    public Label() : this("") { }

    public Label(string text)
    {
        AddToClassList(ussClassName);
        this.text = text;
    }
}
