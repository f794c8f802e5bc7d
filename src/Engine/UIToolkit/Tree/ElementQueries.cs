/*
 * Searches a subtree depth first through ChildList, so parts a widget keeps outside its content
 * container are found too. Q stops at the first hit through Find, and Query gathers all hits
 * through Collect; both leave the test to Matches.
 */
namespace Engine.UIToolkit;

/// <summary>Finds elements by type, name and class: the element itself first, then its descendants in tree order.</summary>
public static class ElementQueries
{
    public static T? Q<T>(this VisualElement root, string? name = null, string? className = null) where T : VisualElement =>
        Find<T>(root, name, className);

    public static VisualElement? Q(this VisualElement root, string? name = null, string? className = null) =>
        Find<VisualElement>(root, name, className);

    /// <summary>
    /// Returns a new list, empty when nothing matches, so the caller may change the tree while
    /// looping over it.
    /// </summary>
    public static List<T> Query<T>(this VisualElement root, string? name = null, string? className = null) where T : VisualElement
    {
        var found = new List<T>();
        Collect(root, name, className, found);
        return found;
    }

    public static List<VisualElement> Query(this VisualElement root, string? name = null, string? className = null) =>
        Query<VisualElement>(root, name, className);

    /// <summary>
    /// A null name or class is not tested, so with both null the type alone decides. match is null
    /// whenever the result is false.
    /// </summary>
    private static bool Matches<T>(VisualElement element, string? name, string? className, out T match) where T : VisualElement
    {
        match = null!;
        if (element is not T typed) return false;
        if (name is not null && element.name != name) return false;
        if (className is not null && !element.ClassListContains(className)) return false;
        match = typed;
        return true;
    }

    private static T? Find<T>(VisualElement element, string? name, string? className) where T : VisualElement
    {
        if (Matches<T>(element, name, className, out var match)) return match;
        var children = element.ChildList;
        // A child's whole subtree is searched before its next sibling, so a deep hit can come
        // before a shallower one.
        for (var i = 0; i < children.Count; i++)
            if (Find<T>(children[i], name, className) is { } found) return found;
        return null;
    }

    private static void Collect<T>(VisualElement element, string? name, string? className, List<T> into) where T : VisualElement
    {
        if (Matches<T>(element, name, className, out var match)) into.Add(match);
        var children = element.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], name, className, into);
    }
}
