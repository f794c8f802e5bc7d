/*
 * Checks the element tree itself: parents and order, what illegal moves do, content containers,
 * queries and class lists. No panel or host is needed, since these operations take effect at once
 * on bare elements.
 */
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class TreeTests
{
    [Fact]
    public void AddMovesAnElementAndReAddingPutsItLast()
    {
        var first = new VisualElement { name = "first" };
        var second = new VisualElement { name = "second" };
        var a = new VisualElement { name = "a" };
        var b = new VisualElement { name = "b" };
        first.Add(a);
        first.Add(b);
        // The element is already a child, so adding it again moves it to the end and leaves no
        // second entry.
        first.Add(a);
        Assert.Equal(["b", "a"], first.Children().Select(c => c.name));

        second.Add(a);
        Assert.Same(second, a.parent);
        Assert.Equal(1, first.childCount);
        // Insert also takes the element away from its current parent, which leaves second empty.
        first.Insert(0, a);
        Assert.Equal(["a", "b"], first.Children().Select(c => c.name));
        Assert.Equal(0, second.childCount);

        first.RemoveAt(0);
        Assert.Null(a.parent);
        first.Clear();
        Assert.Equal(0, first.childCount);
        Assert.Null(b.parent);
    }

    [Fact]
    public void RemovingANonChildAndAddingIntoOwnSubtreeThrow()
    {
        var root = new VisualElement();
        var child = new VisualElement();
        var grandchild = new VisualElement();
        root.Add(child);
        child.Add(grandchild);
        // Remove accepts direct children alone; a deeper descendant is an error.
        Assert.Throws<ArgumentException>(() => root.Remove(grandchild));
        // Either move would make an element its own ancestor. The check below shows that the
        // failed calls leave the tree as it was.
        Assert.Throws<ArgumentException>(() => grandchild.Add(root));
        Assert.Throws<ArgumentException>(() => child.Add(child));
        Assert.Same(child, grandchild.parent);
    }

    [Fact]
    public void FoldoutsAndScrollViewsRouteChildrenToTheirContent()
    {
        var foldout = new Foldout { text = "Section" };
        var inside = new Label("inside");
        foldout.Add(inside);
        Assert.Equal(1, foldout.childCount);
        Assert.Same(inside, foldout[0]);
        // The foldout counts and indexes inside as its child, but the real parent is the content
        // container. Code that walks parent links therefore meets the container before the
        // foldout.
        Assert.Same(foldout.contentContainer, inside.parent);
        Assert.Same(foldout, inside.GetFirstAncestorOfType<Foldout>());
        // hierarchy shows the foldout's own parts, so its count differs from childCount, which was
        // 1 above.
        Assert.Equal(2, foldout.hierarchy.childCount);

        var scroll = new ScrollView();
        scroll.Add(foldout);
        Assert.Same(foldout, scroll[0]);
        Assert.Same(scroll, inside.GetFirstAncestorOfType<ScrollView>());
        scroll.Remove(foldout);
        Assert.Equal(0, scroll.childCount);
    }

    [Fact]
    public void QueriesLookAtTheElementThenItsDescendantsInTreeOrder()
    {
        var root = new VisualElement { name = "root" };
        root.AddToClassList("hit");
        var left = new VisualElement { name = "left" };
        var deep = new Label("deep") { name = "x" };
        deep.AddToClassList("hit");
        var right = new Label("right") { name = "x" };
        left.Add(deep);
        root.Add(left);
        root.Add(right);

        // The search starts with the element itself, so root wins over the deeper match.
        Assert.Same(root, root.Q(className: "hit"));
        Assert.Same(deep, root.Q<Label>("x"));
        // The expression yields right only when the query returned deep, and null otherwise, so
        // this again checks that the first match is deep.
        Assert.Same(right, root.Q<Label>("x", null) == deep ? right : null);
        // Depth first: deep sits under left, which comes before right, although right is nearer
        // the root.
        Assert.Equal([deep, right], root.Query<Label>());
        Assert.Equal([root, deep], root.Query(className: "hit"));
        Assert.Null(root.Q<Button>());
        Assert.Same(deep, root.Q<Label>(className: "hit"));
    }

    [Fact]
    public void ClassesAddRemoveAndToggle()
    {
        var element = new VisualElement();
        element.AddToClassList("a");
        // A class is held once, so the repeated add changes nothing, and one removal further down
        // is enough.
        element.AddToClassList("a");
        element.ToggleInClassList("b");
        Assert.Equal(["a", "b"], element.GetClasses());
        element.RemoveFromClassList("a");
        element.EnableInClassList("b", false);
        Assert.False(element.ClassListContains("a"));
        Assert.Empty(element.GetClasses());
    }
}
