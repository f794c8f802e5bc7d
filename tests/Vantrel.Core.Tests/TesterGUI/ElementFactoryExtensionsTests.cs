/*
 * Tests the shortcuts that extend IElementFactory, using PlainFactory as a minimal implementation.
 * The Add shortcuts run as one theory over a table of calls, and the To variants are checked
 * against a separate target. The ExecuteEvery tests need passes of a running engine, so they put
 * the factory on the root of a live document and step the host.
 */
using Engine;
using Engine.App;
using Engine.UIToolkit;
using TestSupport;
using Vantrel.TesterGUI;

namespace Vantrel.Tests.TesterGUI;

public sealed class ElementFactoryExtensionsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The name is shown when a row fails. The result is typed as object because some shortcuts
    /// return an element and others a factory.
    /// </summary>
    public static TheoryData<string, Func<IElementFactory, object>> Shortcuts => new()
    {
        { "label", f => f.AddLabel("a") },
        { "button", f => f.AddButton("a", () => { }) },
        { "toggle", f => f.AddToggle("a", true, null) },
        { "text field", f => f.AddTextField("a", "x", null) },
        { "slider", f => f.AddSlider("a", 0, 5, 2, null) },
        { "dropdown", f => f.AddDropdownField("a", _ => { }, ["x", "y"], "y") },
        { "sub-foldout", f => f.AddSubFoldout("a") },
        { "confirmation", f => f.AddConfirmation("a", null) },
        { "value", f => f.AddValueLabel("a", null) },
        { "rounded box", f => f.AddRoundedBox() },
        { "row", f => f.AddRow("a") },
        { "sub-factory", f => f.AddSubFactory("a") },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void AnAddShortcutAppendsWhatItReturnsAsTheLastChild(string kind, Func<IElementFactory, object> add)
    {
        var factory = new PlainFactory(new VisualElement());
        // A child already in place tells appending apart from inserting at the front or replacing
        // the content.
        factory.Add(new Label("first"));

        var made = add(factory);

        // A returned factory stands for its Content, which is what must have been appended.
        var element = made is IElementFactory sub ? sub.Content : (VisualElement)made;
        Assert.True(factory.Content.childCount == 2, kind);
        Assert.Same(element, factory.Content[1]);
        if (made is IElementFactory child) Assert.Same(factory, child.ParentFactory);
    }

    [Fact]
    public void ToShortcutsAppendToTheGivenTargetOnly()
    {
        var factory = new PlainFactory(new VisualElement());
        var target = new VisualElement();

        var label = factory.AddLabelTo("a", target);
        var button = factory.AddButtonTo("b", () => { }, target);

        // The factory only makes the elements here; its own content must stay empty.
        Assert.Equal(0, factory.Content.childCount);
        Assert.Equal([label, button], target.Children());
    }

    /// <summary>
    /// Five steps at interval 0 give five runs. When bound to expansion, a closed branch gives none
    /// and an open one all five.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 5)]
    public void ExecuteEveryRunsEachPassUnlessBoundToAClosedBranch(bool onlyWhenExpanded, bool expanded, int expectedRuns)
    {
        var root = ShownRoot();
        var factory = new PlainFactory(root) { IsBranchExpanded = expanded };
        var runs = 0;

        factory.ExecuteEvery(() => runs++, 0, onlyWhenExpanded);
        host.Step(5);

        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void ExecuteEveryStartsAtTheNextPassThenKeepsItsInterval()
    {
        var factory = new PlainFactory(ShownRoot());
        var runs = 0;

        factory.ExecuteEvery(() => runs++, 100);
        // The first run comes with the next pass, although only 50 ms of the 100 ms interval have
        // gone by.
        host.Step(1, 0.05f);
        Assert.Equal(1, runs);
        host.Step(10, 0.05f);

        // Ten more steps of 0.05 s are 500 ms, which is five intervals of 100 ms, so 1 + 5 = 6
        // runs.
        Assert.Equal(6, runs);
    }

    private static VisualElement ShownRoot()
    {
        Screen.SetSize(400, 300);
        var document = new GameObject("Ui").AddComponent<UIDocument>();
        // Disabled while the panel settings are assigned, so that enabling it again sets the
        // document up with them. A disabled document has no root element, hence the exception
        // below.
        document.Enabled = false;
        document.panelSettings = new PanelSettings { Name = "Test" };
        document.Enabled = true;
        return document.rootVisualElement ?? throw new InvalidOperationException("The document is disabled.");
    }
}
