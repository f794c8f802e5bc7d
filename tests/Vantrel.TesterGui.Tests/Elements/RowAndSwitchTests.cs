/*
 * Checks the rows and on/off switches that an ElementFactory builds by reading child elements and
 * inline styles directly. Tests that need engine frames or clicks first show the content through
 * the OverlayFixture, which Dispose tears down after the test; the others inspect elements that
 * were never shown. A switch row is addressed by position: caption, spacer, On button, Off button.
 */
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class RowAndSwitchTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();
    private readonly ElementFactory _factory = new();

    public void Dispose() => _overlay.Dispose();

    [Fact]
    public void ARowShowsItsCaptionOnlyWhileItsTextIsNotEmpty()
    {
        var row = _factory.AddRow();
        var caption = Assert.IsType<Label>(row.Content[0]);
        Assert.Equal(FlexDirection.Row, row.Content.style.flexDirection.value);
        Assert.Equal(DisplayStyle.None, caption.style.display.value);

        row.Text = "Volume";
        Assert.Equal(("Volume", DisplayStyle.Flex), (caption.text, caption.style.display.value));

        row.Text = "";
        Assert.Equal(("", DisplayStyle.None), (row.Text, caption.style.display.value));
        Assert.Same(_factory, row.ParentFactory);
    }

    [Fact]
    public void AnIntervalBoundToARowNeverRuns()
    {
        // The panel is expanded and on the overlay before the row is added, so a count of zero
        // cannot come from a collapsed or detached panel.
        var panel = new FoldoutFactory(NamedPanel.Create("Panel")) { IsExpanded = true };
        _overlay.Show(panel.Content);
        var row = panel.AddRow("Status");
        var runs = 0;

        row.ExecuteEvery(() => runs++, 0, true);
        _overlay.Host.Engine.Step(3);

        Assert.Equal(0, runs);
    }

    [Fact]
    public void ASwitchShowsItsInitialStateWithoutRunningAnAction()
    {
        var actions = new List<string>();

        var row = _factory.GetOnOffToggle("Sound", true, () => actions.Add("on"), () => actions.Add("off"));

        var caption = Assert.IsType<Label>(row[0]);
        var spacer = row[1];
        var on = Assert.IsType<Button>(row[2]);
        var off = Assert.IsType<Button>(row[3]);
        Assert.Equal("Sound : True", caption.text);
        Assert.Equal(Length.Percent(100), spacer.style.width.value);
        Assert.Equal(("On", "Off"), (on.text, off.text));
        Assert.True(on.ClassListContains(UIStyles.onClass) && off.ClassListContains(UIStyles.offClass));
        // The button of the current state is fully opaque and the other one is dimmed to 0.4.
        Assert.Equal((1f, 0.4f), (on.style.opacity.value, off.style.opacity.value));
        Assert.Empty(actions);
    }

    [Fact]
    public void AClickRunsItsActionFirstThenShowsTheNewState()
    {
        var captionsSeen = new List<string>();
        // Declared before the switch because both callbacks capture it, and filled in once the row
        // exists. A callback that ran during construction would fail on null.
        Label? caption = null;
        var row = _factory.AddOnOffToggle("Sound", false, () => captionsSeen.Add(caption!.text), () => captionsSeen.Add(caption!.text));
        Assert.Same(row, _factory.Content[0]);
        _overlay.Show(_factory.Content);
        caption = (Label)row[0];
        var on = (Button)row[2];
        var off = (Button)row[3];
        Assert.Equal((0.4f, 1f), (on.style.opacity.value, off.style.opacity.value));

        _overlay.Driver.Click(on);
        Assert.Equal(("Sound : True", 1f, 0.4f), (caption.text, on.style.opacity.value, off.style.opacity.value));

        _overlay.Driver.Click(off);
        Assert.Equal(("Sound : False", 0.4f, 1f), (caption.text, on.style.opacity.value, off.style.opacity.value));
        // Each callback recorded the caption as it stood when it ran: switching on still saw
        // "False" and switching off still saw "True", so the action precedes the redraw.
        Assert.Equal(["Sound : False", "Sound : True"], captionsSeen);
    }
}
