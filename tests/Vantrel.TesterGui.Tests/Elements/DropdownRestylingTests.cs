/*
 * Checks how a dropdown made by ElementFactory treats the popup list that opens from it. Each test
 * shows a field through the overlay fixture and then drives it with the fixture's driver. The two
 * styling tests find the opened DropdownList and read its inline styles, one where the restyling
 * applies and one where it must not. The last test follows a pick to the callback. The list exists
 * only after the press, so it is looked up afterwards.
 */
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class DropdownRestylingTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();
    private readonly ElementFactory _factory = new();

    public void Dispose() => _overlay.Dispose();

    [Fact]
    public void OpeningTheListRestylesItsContainerItemsLabelsAndCheckMarks()
    {
        var field = _overlay.Show(_factory.GetDropdownField("Mode", _ => { }, ["Fast", "Slow"], 1));

        _overlay.Driver.Press(field.visualInput);

        var list = _overlay.Driver.Find<DropdownList>();
        Assert.Equal(new Color(0f, 0.15f, 0.07f, 1f), list.container.style.backgroundColor.value);
        Assert.Equal((new StyleLength(0), new StyleLength(0)), (list.container.style.paddingTop, list.container.style.paddingBottom));
        var items = list.Query(className: DropdownList.itemUssClassName);
        // Two choices must give two items; without this count the loop below would pass on an
        // empty query.
        Assert.Equal(2, items.Count);
        foreach (var item in items)
        {
            Assert.Equal(new Color(1f, 1f, 1f, 1f), item.style.color.value);
            Assert.Equal((1f, 1f, 1f, 1f), (item.style.borderLeftWidth.value, item.style.borderRightWidth.value, item.style.borderTopWidth.value, item.style.borderBottomWidth.value));
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), item.style.borderLeftColor.value);
            // The top border has the same grey as the left one but half its alpha, so the two
            // cannot share one expected colour.
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), item.style.borderTopColor.value);
            AssertCleared(item);
            AssertCleared(item.Q<Label>()!);
            var check = item.Q(className: DropdownList.checkmarkUssClassName)!;
            Assert.Equal((14f, 14f, 2f), (check.style.width.value.value, check.style.minHeight.value.value, check.style.marginLeft.value.value));
            Assert.Equal(new Color(1f, 1f, 1f, 1f), check.style.backgroundImageTintColor.value);
        }
    }

    [Fact]
    public void AListThatIsNotTheRootsSecondChildStaysUnstyled()
    {
        var field = _overlay.Show(_factory.GetDropdownField("Mode", _ => { }, ["Fast", "Slow"]));
        // Goes in before the press so that it takes a place under the visual tree ahead of the
        // list, which then opens one position later than the restyling expects.
        _overlay.Root.panel!.visualTree.hierarchy.Add(new VisualElement());

        _overlay.Driver.Press(field.visualInput);

        var list = _overlay.Driver.Find<DropdownList>();
        // StyleKeyword.Null means that no inline value was set, which tells an untouched list from
        // one styled with a zero or a clear colour.
        Assert.Equal(StyleKeyword.Null, list.container.style.backgroundColor.keyword);
        Assert.All(list.Query(className: DropdownList.itemUssClassName), item => Assert.Equal(StyleKeyword.Null, item.style.borderLeftWidth.keyword));
    }

    [Fact]
    public void APickedChoiceReachesTheCallback()
    {
        var picked = new List<string>();
        var field = _overlay.Show(_factory.GetDropdownField("Mode", picked.Add, ["Fast", "Slow"]));

        _overlay.Driver.Pick(field, "Slow");

        Assert.Equal(["Slow"], picked);
    }

    /// <summary>
    /// Compares pixel values in the order of the array: four zero margins, then 4 for top and
    /// bottom padding, then 0 for left and right padding.
    /// </summary>
    private static void AssertCleared(VisualElement element)
    {
        var s = element.style;
        Assert.Equal([0f, 0f, 0f, 0f, 4f, 4f, 0f, 0f],
            new[] { s.marginLeft, s.marginTop, s.marginRight, s.marginBottom, s.paddingTop, s.paddingBottom, s.paddingLeft, s.paddingRight }.Select(l => l.value.value));
    }
}
