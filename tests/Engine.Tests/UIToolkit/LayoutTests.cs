/*
 * Pins down the flex layout of toolkit elements with numbers worked out by hand. Box wraps a piece
 * of markup in a container named box, ToolkitFixture loads it, and Layout must run before any
 * bounds are read. Two data tables feed the general rules and the shrinking rules, and separate
 * tests cover text wrapping and the scaling of layout units by screen DPI. The panel is 400 units
 * wide unless a test changes the scale, and most expected widths derive from that.
 */
using Engine.App;
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class LayoutTests
{
    /// <summary>
    /// The children are put in as they are, between double-quoted attributes of the container, so
    /// the container style must not hold double quotes itself.
    /// </summary>
    private static string Box(string containerStyle, string children) =>
        $"<UXML><VisualElement name=\"box\" style=\"{containerStyle}\">{children}</VisualElement></UXML>";

    /// <summary>
    /// Each row gives a name, the container's style, its children and the expected x, y, width and
    /// height of the child named t. Growth shares free space by weight: 1 and 3 split 400 into 100
    /// and 300. Shrinking goes by base size: a 100 % spacer of 400 beside 100 is 100 too wide and
    /// gives up 100 * 400 / 500 = 80, leaving 320. A border of 5 and a padding of 10 inset by 15 on
    /// each side, leaving 370. A left margin of -5 moves the stretched box to -5 and widens it to
    /// 405.
    /// </summary>
    public static TheoryData<string, string, string, float, float, float, float> Cases => new()
    {
        { "column stacks", "height: 100px", "<VisualElement style='height: 30px'/><VisualElement name='t' style='height: 20px'/>", 0, 30, 400, 20 },
        { "row stacks and stretches across", "flex-direction: row; height: 50px", "<VisualElement style='width: 100px'/><VisualElement name='t' style='width: 60px'/>", 100, 0, 60, 50 },
        { "grow takes the rest", "flex-direction: row; height: 50px", "<VisualElement style='width: 100px'/><VisualElement name='t' style='flex-grow: 1'/>", 100, 0, 300, 50 },
        { "grow splits by weight", "flex-direction: row; height: 50px", "<VisualElement style='flex-grow: 1'/><VisualElement name='t' style='flex-grow: 3'/>", 100, 0, 300, 50 },
        { "shrink by base size", "flex-direction: row; height: 50px", "<VisualElement style='width: 300px'/><VisualElement name='t' style='width: 300px'/>", 200, 0, 200, 50 },
        { "a 100 % spacer yields", "flex-direction: row; height: 50px", "<VisualElement name='t' style='width: 100%'/><VisualElement style='width: 100px'/>", 0, 0, 320, 50 },
        { "no shrink keeps the size", "flex-direction: row; height: 50px", "<VisualElement name='t' style='width: 300px; flex-shrink: 0'/><VisualElement style='width: 300px'/>", 0, 0, 300, 50 },
        { "percent of the parent", "height: 300px", "<VisualElement name='t' style='width: 50%; height: 10%'/>", 0, 0, 200, 30 },
        { "absolute from right and bottom", "height: 300px", "<VisualElement name='t' style='position: absolute; right: 10px; bottom: 20px; width: 50px; height: 40px'/>", 340, 240, 50, 40 },
        { "absolute between offsets", "height: 300px", "<VisualElement name='t' style='position: absolute; left: 10%; right: 10%; top: 5px; height: 10px'/>", 40, 5, 320, 10 },
        { "absolute takes no space", "height: 100px", "<VisualElement style='position: absolute; height: 60px'/><VisualElement name='t' style='height: 20px'/>", 0, 0, 400, 20 },
        { "relative offset shifts only itself", "height: 100px", "<VisualElement name='t' style='height: 20px; left: 7px; top: 3px'/>", 7, 3, 400, 20 },
        { "negative margins overlap", "height: 100px", "<VisualElement style='height: 30px'/><VisualElement name='t' style='height: 20px; margin-top: -10px; margin-left: -5px'/>", -5, 20, 405, 20 },
        { "padding and borders inset", "height: 100px; padding: 10px; border-width: 5px", "<VisualElement name='t' style='height: 20px'/>", 15, 15, 370, 20 },
        { "padding shorthand of two", "height: 100px; padding: 4px 8px", "<VisualElement name='t' style='height: 20px'/>", 8, 4, 384, 20 },
        { "display none takes no space", "height: 100px", "<VisualElement style='height: 30px; display: none'/><VisualElement name='t' style='height: 20px'/>", 0, 0, 400, 20 },
        { "minimum beats shrink", "flex-direction: row; height: 50px", "<VisualElement name='t' style='width: 300px; min-width: 280px'/><VisualElement style='width: 300px'/>", 0, 0, 280, 50 },
        { "auto height fits children", "", "<VisualElement name='t'><VisualElement style='height: 12px'/><VisualElement style='height: 8px; margin-top: 5px'/></VisualElement>", 0, 0, 400, 25 },
        { "negative size counts as zero", "height: 100px", "<VisualElement name='t' style='height: -20px'/>", 0, 0, 400, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ElementsAreLaidOutByFlexRules(string name, string containerStyle, string children, float x, float y, float width, float height)
    {
        using var ui = new ToolkitFixture(Box(containerStyle, children));
        ui.Layout();
        // worldBound is measured from the panel's origin. The box starts there, so the numbers are
        // also offsets within the box.
        var box = ui.Root.Q("t")!.worldBound;
        Assert.True(Near(box.X, x) && Near(box.Y, y) && Near(box.Width, width) && Near(box.Height, height),
            $"{name}: got ({box.X}, {box.Y}, {box.Width}, {box.Height})");
    }

    private const string Column = "height: 100px";
    private const string Row = "flex-direction: row; height: 50px";
    /// <summary>
    /// Keeps its 10 units while others shrink, so three of them leave 70 of a 100 column to the
    /// rest.
    /// </summary>
    private const string Header = "<VisualElement style='height: 10px; flex-shrink: 0'/>";

    /// <summary>
    /// Shrinking layouts: the main sizes of the children named a, b and c in order, and where the last child ends on
    /// the main axis. A child held at its minimum passes the rest of the shortfall on to the siblings that can shrink.
    /// </summary>
    public static TheoryData<string, string, string, string, float> ShrinkCases => new()
    {
        { "column: a minimum passes the rest on", Column,
            "<VisualElement name='a' style='height: 60px; min-height: 50px'/><VisualElement name='b' style='height: 60px'/><VisualElement name='c' style='height: 60px'/>",
            "50 25 25", 100 },
        { "column between fixed headers", Column,
            Header + "<VisualElement name='a' style='height: 60px; min-height: 50px'/>" + Header + "<VisualElement name='b' style='height: 60px'/>" + Header + "<VisualElement name='c' style='height: 60px'/>",
            "50 10 10", 100 },
        { "row: a minimum above its base passes the rest on", "flex-direction: row; height: 50px",
            "<VisualElement name='a' style='width: 100px; min-width: 240px'/><VisualElement name='b' style='width: 200px'/><VisualElement name='c' style='width: 200px'/>",
            "240 80 80", 400 },
        { "row beside a sibling that does not shrink", Row,
            "<VisualElement name='a' style='width: 200px; min-width: 180px'/><VisualElement name='b' style='width: 150px; flex-shrink: 0'/><VisualElement name='c' style='width: 200px'/>",
            "180 150 70", 400 },
        { "row: two minimums in turn", Row,
            "<VisualElement name='a' style='width: 300px; min-width: 200px'/><VisualElement name='b' style='width: 300px; min-width: 120px'/><VisualElement name='c' style='width: 300px'/>",
            "200 120 80", 400 },
        { "weights stay among the unfrozen", Row,
            "<VisualElement name='a' style='width: 200px; min-width: 190px'/><VisualElement name='b' style='width: 200px; flex-shrink: 3'/><VisualElement name='c' style='width: 200px'/>",
            "190 57.5 152.5", 400 },
        { "margins count against the line", Row,
            "<VisualElement name='a' style='width: 200px; min-width: 150px; margin-left: 20px'/><VisualElement name='b' style='width: 200px'/><VisualElement name='c' style='width: 200px; margin-right: 10px'/>",
            "150 110 110", 400 },
        { "all at their minimum overflow by the minimums only", Column,
            "<VisualElement name='a' style='height: 80px; min-height: 70px'/><VisualElement name='b' style='height: 80px; min-height: 60px'/><VisualElement name='c' style='height: 10px; min-height: 5px'/>",
            "70 60 5", 135 },
        { "column of auto-height boxes under a minimum", Column,
            "<VisualElement name='a' style='min-height: 50px'><VisualElement style='height: 40px'/></VisualElement><VisualElement name='b'><VisualElement style='height: 80px'/></VisualElement><VisualElement name='c'><VisualElement style='height: 40px'/></VisualElement>",
            "50 33.33 16.67", 100 },
    };

    [Theory]
    [MemberData(nameof(ShrinkCases))]
    public void ShrinkingChildrenShareTheShortfallThatAMinimumLeaves(string name, string containerStyle, string children, string sizes, float end)
    {
        using var ui = new ToolkitFixture(Box(containerStyle, children));
        ui.Layout();
        // The main axis is read from the style text, so the letters "row" may appear in a
        // container style only if it is a row.
        var row = containerStyle.Contains("row", StringComparison.Ordinal);
        var box = ui.Root.Q("box")!;
        var expected = sizes.Split(' ').Select(float.Parse).ToArray();
        var got = new[] { "a", "b", "c" }.Select(n => ui.Root.Q(n)!.layout).ToArray();
        var mains = got.Select(r => row ? r.Width : r.Height).ToArray();
        // Elements hidden by display none take no space, so the end of the line is that of the
        // last one shown.
        var last = box.ChildList.Last(c => c.resolvedStyle.display != DisplayStyle.None);
        // A row's end includes the right margin: in the margins case 20 + 150 + 110 + 110 is 390,
        // and the 10 of c makes it 400. Columns add no bottom margin, so a case that uses one
        // needs it added here.
        var lastEnd = row ? last.layout.X + last.layout.Width + last.resolvedStyle.marginRight.Resolve(400) : last.layout.Y + last.layout.Height;
        // The tolerance of 0.05 admits expected values rounded to two places, such as 33.33. The
        // name in the message tells which case failed.
        Assert.True(mains.Zip(expected).All(p => Math.Abs(p.First - p.Second) < 0.05f) && Math.Abs(lastEnd - end) < 0.05f,
            $"{name}: sizes {string.Join(' ', mains)} (expected {sizes}), ends at {lastEnd} (expected {end})");
    }

    [Theory]
    [InlineData(WhiteSpace.Normal)]
    [InlineData(WhiteSpace.NoWrap)]
    public void ARowOfTextBesideAMinimumIsAsTallAsItsShrunkText(WhiteSpace whiteSpace)
    {
        var text = string.Join(' ', Enumerable.Repeat("word", 30));
        using var ui = new ToolkitFixture(Box("",
            $"<VisualElement name='row' style='flex-direction: row'><Label name='text' text='{text}'/><Button name='button' text='Cancel' style='width: 60px; min-width: 100px; margin: 0'/></VisualElement>"
            + "<VisualElement name='next' style='height: 10px'/>"));
        ui.Root.Q("text")!.style.whiteSpace = whiteSpace;
        ui.Layout();
        var label = ui.Root.Q("text")!;
        var row = ui.Root.Q("row")!.layout;
        var button = ui.Root.Q("button")!.layout;

        Assert.Equal(100, button.Width, 0.01);
        Assert.Equal(300, label.layout.Width, 0.01);
        Assert.Equal(400, button.X + button.Width, 0.01);
        var textHeight = label.MeasureContent(whiteSpace == WhiteSpace.Normal ? 300 : float.PositiveInfinity).Y;
        Assert.True(label.layout.Height >= textHeight - 0.01f && row.Height >= label.layout.Height - 0.01f,
            $"text of {textHeight} in a label of {label.layout.Height} in a row of {row.Height}");
        Assert.Equal(row.Y + row.Height, ui.Root.Q("next")!.layout.Y, 0.01);
        if (whiteSpace == WhiteSpace.Normal) Assert.True(textHeight > 2.5f * label.MeasureContent(float.PositiveInfinity).Y, $"the text did not wrap: {textHeight}");
    }

    [Fact]
    public void LongTextWrapsWithinItsWidthAndGrowsInHeight()
    {
        using var ui = new ToolkitFixture(Box("width: 100px",
            "<Label name='one' text='word'/><Label name='t' text='word word word word word word'/><Label name='breaks' text='a&#10;b&#10;c'/>"));
        ui.Layout();
        var oneLine = ui.Root.Q("one")!.layout.Height;
        var wrapped = ui.Root.Q("t")!.layout;
        Assert.Equal(100, wrapped.Width, 0.01);
        Assert.True(wrapped.Height >= oneLine * 2.5f, $"{wrapped.Height} for lines of {oneLine}");
        Assert.True(ui.Root.Q("breaks")!.layout.Height >= oneLine * 2.5f);

        ui.Root.Q("t")!.style.whiteSpace = WhiteSpace.NoWrap;
        ui.Layout();
        Assert.Equal(oneLine, ui.Root.Q("t")!.layout.Height, 0.5);
    }

    [Theory]
    [InlineData(160f, 200f)]
    [InlineData(320f, 100f)]
    public void PhysicalSizeScalesLayoutUnitsByScreenDpi(float screenDpi, float expectedWidth)
    {
        var settings = new PanelSettings { scaleMode = PanelScaleMode.ConstantPhysicalSize, referenceDpi = 160 };
        using var ui = new ToolkitFixture(Box("height: 100%", "<VisualElement name='t' style='width: 50%; height: 100px'/>"), settings);
        Screen.Dpi = screenDpi;
        ui.Layout();
        var panel = ui.Root.panel!;
        Assert.Equal(screenDpi / 160f, panel.pixelsPerUnit, 3);
        Assert.Equal(expectedWidth, ui.Root.Q("t")!.layout.Width, 0.01);
        Assert.Equal(100, ui.Root.Q("t")!.layout.Height, 0.01);
        Assert.Equal(new System.Numerics.Vector2(400, 300) / panel.pixelsPerUnit, panel.size);
    }

    [Fact]
    public void MissingScreenDpiUsesTheFallbackAndScalesAtOrBelowZeroAreRefused()
    {
        using var ui = new ToolkitFixture();
        var settings = new PanelSettings { scaleMode = PanelScaleMode.ConstantPhysicalSize, referenceDpi = 100, fallbackDpi = 200 };
        Screen.Dpi = 0;
        Assert.Equal(2f, settings.PixelsPerUnit);
        settings.scale = float.NaN;
        Assert.Equal(1f, settings.scale);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.scale = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.referenceDpi = -1);
    }

    private static bool Near(float a, float b) => Math.Abs(a - b) < 0.05f;
}
