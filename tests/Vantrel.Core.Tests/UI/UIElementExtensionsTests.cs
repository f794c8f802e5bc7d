/*
 * Checks the styling extensions on VisualElement by reading the inline style back. The setters run
 * as a table of an action and a matching check, while the label helpers and the bubble have tests
 * of their own. The two Every helpers do the comparison for lengths and for plain numbers.
 */
using Engine;
using Engine.UIToolkit;
using Vantrel.UI;

namespace Vantrel.Tests.UI;

public sealed class UIElementExtensionsTests
{
    private static readonly Color Teal = new(0, 0.5f, 0.5f, 1);

    /// <summary>
    /// Each row holds a name for the failure message, the setter call and a check over the sides or
    /// corners it must reach. A setter that missed one side would fail its row.
    /// </summary>
    public static TheoryData<string, Action<VisualElement>, Func<InlineStyle, bool>> Setters => new()
    {
        { "radius", e => e.SetBorderRadius(7), s => Every(7, s.borderTopLeftRadius, s.borderTopRightRadius, s.borderBottomRightRadius, s.borderBottomLeftRadius) },
        { "padding", e => e.SetPadding(3), s => Every(3, s.paddingTop, s.paddingRight, s.paddingBottom, s.paddingLeft) },
        { "margin", e => e.SetMargin(-2), s => Every(-2, s.marginTop, s.marginRight, s.marginBottom, s.marginLeft) },
        { "border", e => e.SetBorder(2), s => Every(2, s.borderTopWidth, s.borderRightWidth, s.borderBottomWidth, s.borderLeftWidth) },
        { "border width", e => e.SetBorderWidth(1.5f), s => Every(1.5f, s.borderTopWidth, s.borderRightWidth, s.borderBottomWidth, s.borderLeftWidth) },
        { "border colour", e => e.SetBorderColor(Teal), s => new[] { s.borderTopColor, s.borderRightColor, s.borderBottomColor, s.borderLeftColor }.All(c => c.value == Teal) },
        { "opacity", e => e.SetOpacity(0.3f), s => s.opacity.value == 0.3f },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void SettersSetEverySideInline(string name, Action<VisualElement> apply, Func<InlineStyle, bool> check)
    {
        // A new element for each row, so no style set by another setter can make the check pass.
        var element = new VisualElement();
        apply(element);
        Assert.True(check(element.style), name);
    }

    [Fact]
    public void LabelHelpersAddStyledLabelsAndReturnThemForChaining()
    {
        var content = new VisualElement();
        var plain = content.AddLabel("plain");
        var small = content.AddLabelSmall("small");
        var header = content.AddLabelHeader("header");
        var space = content.AddSpace(12);
        // Compares order as well: each helper appends its element at the end and returns that same
        // element.
        Assert.Equal([plain, small, header, space], content.Children());
        Assert.Equal("plain", plain.text);
        // Keyword Null means that no inline value was set, so the plain label leaves its font size
        // to other styling.
        Assert.Equal(StyleKeyword.Null, plain.style.fontSize.keyword);
        Assert.Equal(10, small.style.fontSize.value.value);
        Assert.Equal(0.65f, small.style.opacity.value);
        Assert.Equal(4, small.style.paddingLeft.value.value);
        Assert.Equal(4, small.style.paddingRight.value.value);
        // The small label pads left and right only; its top stays unset.
        Assert.Equal(StyleKeyword.Null, small.style.paddingTop.keyword);
        Assert.Equal(16, header.style.fontSize.value.value);
        Assert.Equal(12, space.style.height.value.value);

        // With no container the label is still made and simply has no parent. The cast gives the
        // null literal a type, which an extension call needs.
        var loose = ((VisualElement?)null).AddLabel("alone");
        Assert.Null(loose.parent);
        // The setters return the element they were given, so calls can be chained on it.
        Assert.Same(loose, loose.SetFontSize(9).SetColor(Teal));
        Assert.Equal(Teal, loose.style.color.value);
    }

    [Fact]
    public void ABubbleKeepsTopAndBottomPaddingAtFiveAndSidesAtFour()
    {
        var bubble = new VisualElement();
        bubble.MakeElementBubble();
        var s = bubble.style;
        Assert.Equal(new Color(0.35f, 0.35f, 0.35f, 0.35f), s.backgroundColor.value);
        Assert.True(Every(5, s.borderTopLeftRadius, s.borderBottomRightRadius, s.paddingTop, s.paddingBottom, s.marginLeft, s.marginBottom));
        // Side padding is 4 where top and bottom are 5, so one SetPadding call for all sides would
        // not pass.
        Assert.True(Every(4, s.paddingLeft, s.paddingRight));
        Assert.Equal(Overflow.Hidden, s.overflow.value);
    }

    /// <summary>
    /// Undefined is the keyword of a style that holds an actual value. Without that test, an unset
    /// side could pass when the expected number equals its default. Exact comparison works because
    /// the numbers are stored as given.
    /// </summary>
    private static bool Every(float value, params StyleLength[] lengths) => lengths.All(l => l.keyword == StyleKeyword.Undefined && l.value.value == value);

    /// <summary>
    /// The compiler picks between the two by argument type: border widths are StyleFloat, while
    /// radii, padding and margins are StyleLength.
    /// </summary>
    private static bool Every(float value, params StyleFloat[] numbers) => numbers.All(n => n.keyword == StyleKeyword.Undefined && n.value == value);
}
