/*
 * Covers the life of a UIDocument: loading its layout, styles and panel settings, building and
 * dropping its tree, and ordering roots and panels. Enabling a document builds its tree at once,
 * whereas changes made while it is enabled wait for the next host step, so the tests either toggle
 * Enabled or call Step before checking. The last tests cover markup that cannot be parsed, which
 * is logged and yields null, and unknown names, which only warn.
 */
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class DocumentTests
{
    private const string Layout = """
        <ui:UXML xmlns:ui="Engine.UIToolkit">
          <Style src="DocStyles.uss"/>
          <ui:VisualElement name="background" class="tinted">
            <ui:Label name="title" text="Hello"/>
          </ui:VisualElement>
        </ui:UXML>
        """;

    [Fact]
    public void LayoutsSheetsAndPanelSettingsLoadThroughResourcesByName()
    {
        using var ui = new ToolkitFixture();
        var folder = Path.Combine(Application.DataPath, Resources.FolderName);
        Directory.CreateDirectory(folder);
        // The files go into the resources folder before anything is loaded, and are then asked for
        // by name without extension. The layout refers to its sheet by file name, so both sit in
        // the same folder.
        File.WriteAllText(Path.Combine(folder, "DocLayout.uxml"), Layout);
        File.WriteAllText(Path.Combine(folder, "DocStyles.uss"), ".tinted { background-color: #336699; height: 40px; }");
        File.WriteAllText(Path.Combine(folder, "DocPanel.json"), """{ "scaleMode": "ConstantPixelSize", "scale": 2, "sortingOrder": 5 }""");

        var settings = Resources.Load<PanelSettings>("DocPanel")!;
        Assert.Equal(2, settings.scale);
        // Edits to the clone must not reach the loaded settings, which keep their name and the
        // sorting order 5 from the file.
        var copy = settings.Clone();
        copy.Name = "Copy";
        copy.sortingOrder = 100;
        Assert.Equal(5, settings.sortingOrder);
        Assert.Equal("DocPanel", settings.Name);

        // Both assets are swapped while the document is off, so that enabling it builds the tree
        // with the new layout and settings in one go.
        ui.Document.Enabled = false;
        ui.Document.visualTreeAsset = Resources.Load<VisualTreeAsset>("DocLayout");
        ui.Document.panelSettings = copy;
        ui.Document.Enabled = true;
        ui.Layout();
        var background = ui.Root.Q("background")!;
        Assert.Equal(Color.FromHex("#336699"), background.resolvedStyle.backgroundColor);
        Assert.Equal(40, background.layout.Height);
        Assert.Equal("Hello", ui.Driver.ReadText("title"));
        // Scale 2 halves the 400 x 300 screen to 200 x 150 layout units, while the 40px height
        // from the sheet stays 40 because it is already in those units.
        Assert.Equal(new Vector2(200, 150), background.panel!.size);
    }

    [Fact]
    public void EnablingBuildsAFreshTreeAtOnceAndDisablingDropsIt()
    {
        using var ui = new ToolkitFixture(Layout);
        var first = ui.Document.rootVisualElement!;
        var title = first.Q<Label>("title")!;
        // This edit lives only in the built tree. It is the marker that shows the second tree
        // comes from the asset again and not from the first tree.
        title.text = "changed";
        var panel = first.panel!;

        ui.Document.Enabled = false;
        Assert.Null(ui.Document.rootVisualElement);
        Assert.Null(first.panel);
        // Disabling detaches the root from the panel but leaves the panel itself in use, as the
        // later Same check on it confirms.
        Assert.Equal(0, panel.visualTree.hierarchy.childCount);

        ui.Document.Enabled = true;
        var second = ui.Document.rootVisualElement!;
        Assert.NotSame(first, second);
        Assert.Equal("Hello", second.Q<Label>("title")!.text);
        Assert.Same(panel, second.panel);
    }

    [Fact]
    public void ANewLayoutTakesEffectAtTheNextFrame()
    {
        using var ui = new ToolkitFixture(Layout);
        var before = ui.Document.rootVisualElement;
        ui.Document.visualTreeAsset = VisualTreeAsset.Parse("<UXML><Label name='other' text='Other'/></UXML>");
        // Assigning a layout leaves the current root in place; the swap happens in the step that
        // follows.
        Assert.Same(before, ui.Document.rootVisualElement);
        ui.Host.Step();
        Assert.NotSame(before, ui.Document.rootVisualElement);
        Assert.Equal("Other", ui.Driver.ReadText("other"));
    }

    [Fact]
    public void NewSettingsMoveTheSameTreeToTheirPanelAtTheNextFrame()
    {
        using var ui = new ToolkitFixture(Layout);
        var root = ui.Root;
        // An element that no layout contains. Finding it in the new panel proves that the tree was
        // moved, since a rebuild would have lost it.
        var added = new Label("added by code");
        root.Add(added);
        var before = root.panel!;
        var settings = new PanelSettings { Name = "Other", scale = 2 };
        ui.Document.panelSettings = settings;
        Assert.Same(before, root.panel);
        ui.Host.Step();
        Assert.Same(root, ui.Document.rootVisualElement);
        Assert.Same(settings, root.panel!.settings);
        Assert.Same(root.panel, added.panel);
        Assert.Equal(0, before.visualTree.hierarchy.childCount);
    }

    [Fact]
    public void DocumentRootsAndPanelsAreOrderedBySortingOrder()
    {
        using var ui = new ToolkitFixture(Layout);
        ui.Document.sortingOrder = 10;
        var lower = new GameObject("Lower").AddComponent<UIDocument>();
        lower.sortingOrder = 1;
        lower.panelSettings = ui.Settings;
        var panel = ui.Root.panel!;
        // Switching off and on applies the order and settings given above at once, without a step.
        // The root with order 1 then comes before the one with order 10.
        lower.Enabled = false;
        lower.Enabled = true;
        Assert.Same(lower.rootVisualElement, panel.visualTree.hierarchy[0]);
        Assert.Same(ui.Root, panel.visualTree.hierarchy[1]);

        // Here the document stays enabled, so going from 1 to 20 moves its root behind the other
        // one only after the step.
        lower.sortingOrder = 20;
        ui.Host.Step();
        Assert.Same(lower.rootVisualElement, panel.visualTree.hierarchy[1]);

        var top = new GameObject("Top").AddComponent<UIDocument>();
        top.Enabled = false;
        top.panelSettings = new PanelSettings { sortingOrder = 50 };
        top.Enabled = true;
        // Raising the first panel to 60 puts it after the new one at 50, so panels are listed in
        // ascending order.
        ui.Settings.sortingOrder = 60;
        ui.Host.Step();
        Assert.Equal([top.panelSettings, ui.Settings], UIToolkitSystem.Instance.panels.Select(p => p.settings));
    }

    [Theory]
    [InlineData("<UXML><VisualElement>\n<Label text='x'>\n</VisualElement></UXML>", "BadLayout:3")]
    [InlineData("<UXML>\n\n<Label style='color: red; }'/></UXML>", "BadLayout:3")]
    public void AMarkupErrorIsLoggedWithResourceAndLineAndLoadsAsMissing(string markup, string where)
    {
        using var ui = new ToolkitFixture();
        Assert.Null(VisualTreeAsset.Parse(markup, "BadLayout"));
        Assert.Contains(ui.Host.Logs.Entries, e => e.Type == LogType.Error && e.Message.Contains(where));
    }

    [Fact]
    public void UnknownTypesAndAttributesWarnOnceAndAreSkipped()
    {
        using var ui = new ToolkitFixture();
        var asset = VisualTreeAsset.Parse("""
            <UXML>
              <Gizmo name="a"/><Gizmo name="b"/>
              <Label name="kept" text="x" sparkle="yes"/><Label sparkle="no"/>
            </UXML>
            """, "OddLayout")!;
        var tree = asset.Instantiate();
        // Four elements are written, but the two of unknown type are left out, so the first child
        // is the Label named kept. An unknown attribute drops only itself, and its element stays.
        Assert.Equal(2, tree.childCount);
        Assert.Equal("kept", tree[0].name);
        var warnings = ui.Host.Logs.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message).ToList();
        // Each unknown name occurs twice in the markup, yet Single demands exactly one warning for
        // it.
        Assert.Single(warnings, w => w.Contains("Gizmo"));
        Assert.Single(warnings, w => w.Contains("sparkle"));

        // The asset is not parsed again, so it must have kept the unknown elements and look up
        // their types on each Instantiate: two made elements plus two labels give four.
        ElementFactories.Register("Gizmo", () => new VisualElement { name = "made" });
        Assert.Equal(4, asset.Instantiate().childCount);
    }
}
