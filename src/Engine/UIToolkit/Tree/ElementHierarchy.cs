/*
 * Wraps one element and forwards to its own child list and child operations, without going through
 * contentContainer.
 */
namespace Engine.UIToolkit;

/// <summary>The real children of an element, where <see cref="VisualElement.Add"/> may route to a content container.</summary>
public readonly struct ElementHierarchy
{
    private readonly VisualElement _owner;

    internal ElementHierarchy(VisualElement owner) => _owner = owner;

    public VisualElement? parent => _owner.parent;

    public int childCount => _owner.ChildList.Count;

    public VisualElement this[int index] => _owner.ChildList[index];

    public void Add(VisualElement child) => _owner.InsertChild(_owner.ChildList.Count, child);

    /// <summary>
    /// The index counts positions before the move: inserting a at 2 in [a, b, c] gives [b, a, c].
    /// </summary>
    public void Insert(int index, VisualElement child) => _owner.InsertChild(index, child);

    public void Remove(VisualElement child) => _owner.RemoveChild(child);

    public void RemoveAt(int index) => _owner.RemoveChild(_owner.ChildList[index]);

    public void Clear() => _owner.ClearChildren();

    public int IndexOf(VisualElement child) => _owner.HierarchyIndexOf(child);

    /// <summary>
    /// Hands out the live list, so adding or removing children during a foreach makes it throw.
    /// </summary>
    public IEnumerable<VisualElement> Children() => _owner.ChildList;
}
