/*
 * Checks progress bars and boolean status boxes through their properties and the inline styles
 * those properties write. A bar's element holds the caption at index 0 and the track at index 1,
 * and the track's first child is the fill whose width shows the value. No frame is stepped, so a
 * property has to update the styles at once.
 */
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class StatusWidgetTests
{
    private readonly ElementFactory _factory = new();

    /// <summary>
    /// The first two cases sit on midpoints: 0.125 is 12.5 percent and goes down to the even 12,
    /// while 0.135 is about 13.5 and goes up to 14. Rounding away from zero would give 13 for the
    /// first. The last two cases are clamped to 100 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.135f, 14)]
    [InlineData(0.5f, 50)]
    [InlineData(1.5f, 100)]
    [InlineData(-0.5f, 0)]
    public void PercentIsTheClampedValueRoundedHalfToEven(float value, int percent)
    {
        var bar = _factory.GetProgressBar("Load");

        bar.NormalizedValue = value;

        Assert.Equal(percent, bar.Percent);
    }

    [Theory]
    [InlineData(150, 1f)]
    [InlineData(-20, 0f)]
    [InlineData(40, 0.4f)]
    public void SettingPercentSetsTheClampedValue(int percent, float value)
    {
        var bar = _factory.GetProgressBar("Load");

        bar.Percent = percent;

        Assert.Equal(value, bar.NormalizedValue);
        // The width follows the clamped value: 150 becomes 1, hence 100 percent and not 150.
        Assert.Equal(Length.Percent(100 * value), Fill(bar).style.width.value);
    }

    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 75f)]
    public void TheFillIsAnchoredAtTheStartingEdge(bool rightToLeft, float width)
    {
        var bar = _factory.GetProgressBar("Load");
        // The value is set before the direction, so changing the direction must recompute the
        // width of a bar that is already filled: 25 percent becomes 100 - 25 = 75.
        bar.NormalizedValue = 0.25f;

        bar.RightToLeft = rightToLeft;

        var fill = Fill(bar).style;
        Assert.Equal(Length.Percent(width), fill.width.value);
        // Just one edge may carry an offset. The opposite one has to be unset, or the fill would
        // be pinned on both sides.
        var (anchored, unset) = rightToLeft ? (fill.right, fill.left) : (fill.left, fill.right);
        Assert.Equal(new StyleLength(1), anchored);
        Assert.Equal(StyleKeyword.Null, unset.keyword);
    }

    [Fact]
    public void ANewBarIsCaptionedEmptyActiveAndGreen()
    {
        var bar = _factory.GetProgressBar("Load");

        var element = bar.GetVisualElement();
        var caption = Assert.IsType<Label>(element[0]);
        var track = Assert.IsType<Label>(element[1]);
        Assert.Equal(("Load", "Load", ""), (bar.Text, caption.text, track.text));
        Assert.Equal((0, false, false, true), (bar.Percent, bar.RightToLeft, bar.IsWarning, bar.IsActive));
        Assert.Equal(new StyleLength(10), track.style.marginBottom);
        Assert.Equal(Position.Absolute, Fill(bar).style.position.value);
        Assert.Equal((new Color(0f, 0.65f, 0f, 0.65f), new Color(0f, 0.3f, 0f, 0.3f)), (Fill(bar).style.backgroundColor.value, track.style.backgroundColor.value));
    }

    [Fact]
    public void WarningSwitchesBothColoursAndInactiveDimsTheBar()
    {
        var bar = _factory.GetProgressBar("Load");

        bar.IsWarning = true;
        bar.IsActive = false;

        var element = bar.GetVisualElement();
        // Fill and track share one base colour scaled by 0.65 and 0.3, alpha included: for green,
        // 0.65 × 0.9216 is about 0.599 and 0.3 × 0.9216 about 0.2765.
        Assert.Equal(new Color(0.65f, 0.5990196f, 0.010196079f, 0.65f), Fill(bar).style.backgroundColor.value);
        Assert.Equal(new Color(0.3f, 0.2764706f, 0.0047058826f, 0.3f), element[1].style.backgroundColor.value);
        Assert.Equal(0.4f, element.style.opacity.value);
        bar.IsActive = true;
        Assert.Equal(1f, element.style.opacity.value);
    }

    [Theory]
    [InlineData("", DisplayStyle.None)]
    [InlineData("Download", DisplayStyle.Flex)]
    public void AnEmptyCaptionIsHidden(string text, DisplayStyle display)
    {
        // The bar starts with a visible caption, so the empty case has to hide it again.
        var bar = _factory.GetProgressBar("Load");

        bar.Text = text;

        Assert.Equal(display, bar.GetVisualElement()[0].style.display.value);
    }

    [Fact]
    public void AStatusBoxKeepsItsInactiveClassAndAddsTheActiveOneWhileOn()
    {
        var status = _factory.GetBoolStatus("Consent", true);
        var box = status.GetVisualElement();
        Assert.Equal("Consent", Assert.IsType<Label>(Assert.Single(box.Children())).text);
        Assert.True(box.ClassListContains(UIStyles.statusBoxInactive) && box.ClassListContains(UIStyles.statusBoxActive));

        status.Value = false;

        Assert.False(status.Value);
        // The inactive class is the permanent base; the value only adds or removes the active
        // class on top of it.
        Assert.True(box.ClassListContains(UIStyles.statusBoxInactive));
        Assert.False(box.ClassListContains(UIStyles.statusBoxActive));
    }

    private static VisualElement Fill(IProgressBar bar) => bar.GetVisualElement()[1][0];
}
