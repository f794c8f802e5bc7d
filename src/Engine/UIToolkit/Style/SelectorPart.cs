/*
 * Tests one element against one compound selector and weighs that selector; Matches does not look
 * at ChildOfPrevious or at any parent.
 */
namespace Engine.UIToolkit;

/// <summary>One compound selector: an optional type, name and pseudo states and any number of classes, all required.</summary>
internal sealed record SelectorPart(string? TypeName, string? ElementName, string[] Classes, PseudoStates States, bool ChildOfPrevious)
{
    /// <summary>
    /// A name, one class and Hover give 10000 + (1 + 1) * 100 = 10200.
    /// </summary>
    public int Specificity => (ElementName is null ? 0 : 10000) + (Classes.Length + CountStates()) * 100 + (TypeName is null ? 0 : 1);

    public bool Matches(VisualElement element)
    {
        if (TypeName is not null && element.typeName != TypeName) return false;
        if (ElementName is not null && element.name != ElementName) return false;
        for (var i = 0; i < Classes.Length; i++)
            if (!element.ClassListContains(Classes[i])) return false;
        // Extra states on the element do not prevent a match.
        return (element.pseudoStates & States) == States;
    }

    private int CountStates()
    {
        var count = 0;
        // Each pass clears the lowest set bit: 5, 4, 0 counts two.
        for (var s = (int)States; s != 0; s &= s - 1) count++;
        return count;
    }
}
