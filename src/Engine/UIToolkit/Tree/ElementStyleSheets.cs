/*
 * Keeps an element's sheets in the order they were added, which StyleResolver uses to break ties
 * of specificity: the later sheet wins. Each real change calls StyleChanged on the owner.
 */
namespace Engine.UIToolkit;

/// <summary>The style sheets added to an element; they style it and its whole subtree.</summary>
public sealed class ElementStyleSheets
{
    private readonly VisualElement _owner;
    private readonly List<StyleSheet> _sheets = new();

    internal ElementStyleSheets(VisualElement owner) => _owner = owner;

    internal IReadOnlyList<StyleSheet> Sheets => _sheets;

    public int count => _sheets.Count;

    public StyleSheet this[int index] => _sheets[index];

    public void Add(StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        // Adding a sheet again keeps its old position; to move it last, remove it first.
        if (_sheets.Contains(sheet)) return;
        _sheets.Add(sheet);
        _owner.StyleChanged();
    }

    public bool Remove(StyleSheet sheet)
    {
        if (!_sheets.Remove(sheet)) return false;
        _owner.StyleChanged();
        return true;
    }

    public bool Contains(StyleSheet sheet) => _sheets.Contains(sheet);

    public void Clear()
    {
        if (_sheets.Count == 0) return;
        _sheets.Clear();
        _owner.StyleChanged();
    }
}
