/*
 * Holds a string and hands its measuring and mesh building to ToolkitText, using the resolved
 * style. Setting different text calls ContentChanged, and MeasureContent keeps its last result for
 * repeated queries.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>An element that shows text (rich tags, line breaks, wrapping by its white-space style).</summary>
public class TextElement : VisualElement
{
    private string _text = "";
    /// <summary>
    /// Inputs of the last measurement. Its Text starts out null while _text never is, so the first
    /// query always measures.
    /// </summary>
    private (string Text, float Size, FontStyle Style, float Width) _measuredFor;
    private Vector2 _measured;

    public TextElement()
    {
        AddToClassList(textUssClassName);
    }

    public const string textUssClassName = "ui-text";

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            ContentChanged();
        }
    }

    internal virtual TextAnchor Alignment => TextAnchor.UpperLeft;

    internal override bool HasContent => true;

    internal override Vector2 MeasureContent(float maxWidth)
    {
        var s = resolvedStyle;
        var key = (_text, s.fontSize, s.fontStyle, maxWidth);
        // Only the latest key is kept, so alternating between two widths measures each time.
        if (key == _measuredFor) return _measured;
        _measuredFor = key;
        _measured = ToolkitText.Measure(_text, s, maxWidth);
        return _measured;
    }

    internal override bool TrySetAttribute(string attribute, string value)
    {
        if (attribute != "text") return base.TrySetAttribute(attribute, value);
        text = value;
        return true;
    }

    internal override void BuildContent(UIMesh mesh, Rect contentBox) => ToolkitText.Build(mesh, _text, resolvedStyle, contentBox, Alignment);
}
