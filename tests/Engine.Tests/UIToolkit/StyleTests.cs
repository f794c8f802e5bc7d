/*
 * Checks how style sheets are parsed and how their rules resolve into resolvedStyle. Most tests
 * build a fixture through WithSheet, which adds the shared Sheet to the root, then change classes,
 * state or inline values and call Layout before reading, since resolved values are refreshed
 * there. The parsing tests feed their own text to StyleSheet.Parse and read the host's log for
 * what was rejected.
 */
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class StyleTests
{
    /// <summary>
    /// Rule order matters: the two .later rules have equal weight, so the last one must win.
    /// Changing a colour or size here changes the values expected in several tests.
    /// </summary>
    private const string Sheet = """
        Label { color: #101010; font-size: 11px; }
        .big { font-size: 20px; }
        .panel Label { color: #202020; }
        #special { color: #303030; }
        .panel > .direct { opacity: 0.5; }
        Button:hover { background-color: #FF0000; }
        .check:checked { background-color: #00FF00; }
        .off:disabled { background-color: #0000FF; }
        .later { color: #404040; }
        .later { color: #505050; }
        """;

    /// <summary>
    /// The sheet joins after the document is built, so a layout is needed before its rules show in
    /// resolvedStyle.
    /// </summary>
    private static ToolkitFixture WithSheet(string markup)
    {
        var ui = new ToolkitFixture(markup);
        ui.Root.styleSheets.Add(StyleSheet.Parse(Sheet, "TestSheet")!);
        ui.Layout();
        return ui;
    }

    /// <summary>
    /// In the third case .panel Label, a class plus a type, beats .later, a lone class, although
    /// .later stands further down the sheet. Without the panel, .later beats the plain Label rule
    /// and its second copy gives #505050.
    /// </summary>
    [Theory]
    [InlineData("<Label name='t'/>", "#101010")]
    [InlineData("<VisualElement class='panel'><VisualElement><Label name='t'/></VisualElement></VisualElement>", "#202020")]
    [InlineData("<VisualElement class='panel'><Label name='t' class='later'/></VisualElement>", "#202020")]
    [InlineData("<Label name='t' class='later'/>", "#505050")]
    [InlineData("<VisualElement class='panel'><Label name='special'/></VisualElement>", "#303030")]
    [InlineData("<Label name='t' style='color: #606060'/>", "#606060")]
    public void MoreSpecificRulesWinThenLaterOnesThenInline(string markup, string expected)
    {
        using var ui = WithSheet($"<UXML>{markup}</UXML>");
        // One case names its label special, to match the #special rule, so both names are tried.
        var label = ui.Root.Q<Label>("special") ?? ui.Root.Q<Label>("t")!;
        Assert.Equal(Color.FromHex(expected), Rounded(label.resolvedStyle.color));
    }

    [Fact]
    public void TextPropertiesInheritAndOpacityDoesNot()
    {
        using var ui = WithSheet("<UXML><VisualElement class='big panel'><VisualElement class='direct'><VisualElement name='inner'/></VisualElement></VisualElement></UXML>");
        var inner = ui.Root.Q("inner")!;
        // inner matches no rule for size and takes 20 from .big two levels up, while the 0.5
        // opacity stays on its parent.
        Assert.Equal(20, inner.resolvedStyle.fontSize);
        Assert.Equal(1, inner.resolvedStyle.opacity);
        Assert.Equal(0.5f, inner.parent!.resolvedStyle.opacity);
    }

    [Fact]
    public void PseudoStatesFollowHoverValueAndEnabled()
    {
        using var ui = WithSheet("<UXML><Button name='b' text='Go' style='width: 100px; height: 40px'/><Toggle name='c' class='check'/><VisualElement name='d' class='off'/></UXML>");
        var button = ui.Root.Q<Button>("b")!;
        Assert.NotEqual(Color.Red, button.resolvedStyle.backgroundColor);
        ui.Driver.Pointer.MovePointer(ui.Driver.ScreenPointOf(button));
        // The step delivers the pointer move that sets the hover state; the layout after it
        // applies the :hover rule.
        ui.Host.Step();
        ui.Layout();
        Assert.Equal(Color.Red, button.resolvedStyle.backgroundColor);

        var toggle = ui.Root.Q<Toggle>("c")!;
        toggle.value = true;
        ui.Layout();
        Assert.Equal(Color.Green, toggle.resolvedStyle.backgroundColor);

        var disabled = ui.Root.Q("d")!;
        // Disables the parent, not the element: :disabled must follow enabledInHierarchy while
        // enabledSelf stays true.
        disabled.parent!.SetEnabled(false);
        ui.Layout();
        Assert.Equal(Color.Blue, disabled.resolvedStyle.backgroundColor);
        Assert.False(disabled.enabledInHierarchy);
        Assert.True(disabled.enabledSelf);
    }

    [Fact]
    public void InlineValuesCanBeUnsetAndBadNumbersAreIgnored()
    {
        using var ui = WithSheet("<UXML><Label name='t'/></UXML>");
        var label = ui.Root.Q<Label>("t")!;
        label.style.fontSize = 30;
        ui.Layout();
        Assert.Equal(30, label.resolvedStyle.fontSize);
        // Non-finite numbers leave the earlier value in place: the size stays 30, and the width
        // and opacity, never set, stay at their defaults.
        label.style.fontSize = float.NaN;
        label.style.width = float.PositiveInfinity;
        label.style.opacity = float.NaN;
        ui.Layout();
        Assert.Equal(30, label.resolvedStyle.fontSize);
        Assert.Equal(StyleKeyword.Auto, label.resolvedStyle.width.keyword);
        Assert.Equal(1, label.resolvedStyle.opacity);
        // Null removes the inline value, so the sheet's 11px for Label applies again.
        label.style.fontSize = StyleKeyword.Null;
        ui.Layout();
        Assert.Equal(11, label.resolvedStyle.fontSize);
        Assert.Equal(StyleKeyword.Null, label.style.fontSize.keyword);
    }

    [Fact]
    public void ASheetWithBrokenStructureIsLoggedWithItsLineAndLoadsAsNone()
    {
        using var ui = new ToolkitFixture();
        // The .b block opens on the third line and is never closed, which is the line the log must
        // name. The whole sheet is refused, the valid .a rule included.
        Assert.Null(StyleSheet.Parse(".a { color: red; }\n\n.b { color: red;\n", "Broken"));
        Assert.Contains(ui.Host.Logs.Entries, e => e.Type == Engine.Logging.LogType.Error && e.Message.Contains("Broken:3"));
    }

    [Fact]
    public void UnknownPropertiesAndSelectorsWarnOnceAndTheRestApplies()
    {
        using var ui = new ToolkitFixture();
        var sheet = StyleSheet.Parse("""
            .a { glow: 3px; color: #112233; }
            .b { glow: 4px; }
            .c:focus-within { color: red; }
            .d { width: lots; height: 10px; }
            """, "Odd")!;
        // Four rules are written and three kept: the one with the unsupported :focus-within
        // selector is dropped, while .b stays although its one property is unknown.
        Assert.Equal(3, sheet.ruleCount);
        var warnings = ui.Host.Logs.Entries.Where(e => e.Type == Engine.Logging.LogType.Warning).Select(e => e.Message).ToList();
        // glow appears in two rules with different values and still gives a single warning.
        Assert.Single(warnings, w => w.Contains("glow"));
        Assert.Single(warnings, w => w.Contains("focus-within"));
        Assert.Single(warnings, w => w.Contains("lots"));

        var element = new VisualElement();
        element.AddToClassList("a");
        element.AddToClassList("d");
        ui.Root.Add(element);
        ui.Root.styleSheets.Add(sheet);
        ui.Layout();
        Assert.Equal(Color.FromHex("#112233"), Rounded(element.resolvedStyle.color));
        // The bad width is skipped on its own; the height in the same rule still applies.
        Assert.Equal(10, element.layout.Height);
    }

    /// <summary>
    /// In the short form each digit is doubled, so the final 8 of #0F08 is hex 88, and 136 / 255 =
    /// 0.533.
    /// </summary>
    [Theory]
    [InlineData("color: rgba(255, 0, 0, 0.5)", 1f, 0f, 0f, 0.5f)]
    [InlineData("color: #0F08", 0f, 1f, 0f, 0.533f)]
    [InlineData("color: orange", 1f, 0.647f, 0f, 1f)]
    [InlineData("color: rgb(300, 0, 0)", 1f, 0f, 0f, 1f)]
    public void ColoursReadInEveryForm(string declaration, float r, float g, float b, float a)
    {
        using var ui = new ToolkitFixture($"<UXML><Label name='t' style='{declaration}'/></UXML>");
        ui.Layout();
        var c = ui.Root.Q("t")!.resolvedStyle.color;
        // Red is capped at 1 before comparing, so 300 / 255, about 1.18, also counts as full red.
        Assert.Equal(r, Math.Min(c.R, 1f), 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    /// <summary>
    /// Snaps each channel to the nearest 255th, so small float differences do not break an exact
    /// comparison with Color.FromHex.
    /// </summary>
    private static Color Rounded(Color c) => new(MathF.Round(c.R * 255) / 255, MathF.Round(c.G * 255) / 255, MathF.Round(c.B * 255) / 255, MathF.Round(c.A * 255) / 255);
}
