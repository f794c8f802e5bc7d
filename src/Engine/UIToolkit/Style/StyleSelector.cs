namespace Engine.UIToolkit;

/// <summary>A chain of compound selectors joined by descendant or child combinators; the last one names the element.</summary>
internal sealed class StyleSelector(SelectorPart[] parts)
{
    public int Specificity { get; } = parts.Sum(p => p.Specificity);

    public bool Matches(VisualElement element) => Matches(element, parts.Length - 1);

    private bool Matches(VisualElement element, int index)
    {
        if (!parts[index].Matches(element)) return false;
        if (index == 0) return true;
        if (parts[index].ChildOfPrevious)
            return element.parent is { } direct && Matches(direct, index - 1);
        for (var ancestor = element.parent; ancestor is not null; ancestor = ancestor.parent)
            if (Matches(ancestor, index - 1)) return true;
        return false;
    }
}
