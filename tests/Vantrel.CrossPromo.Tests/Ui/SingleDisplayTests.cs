/*
 * Checks InteractiveIconsUiSingleDisplay, which shows one icon ad on a RawImage, and
 * IconContainer, which follows the visibility of the displays below it. Tests fill the icon queue,
 * build displays on a screen canvas and wait for IsVisible, because loading takes several frames.
 * Visibility is read through the CanvasGroup as well: alpha 1 and interactable when shown, alpha 0
 * when not.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Vantrel.CrossPromo.Tests.Units;

namespace Vantrel.CrossPromo.Tests.Ui;

public sealed class SingleDisplayTests : IDisposable
{
    private readonly UnitHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Each name becomes one queue entry with its own generated PNG, so the order of the arguments
    /// is the order of the ads in the queue.
    /// </summary>
    private void Fill(params string[] names) =>
        harness.Fill(AdUnit.InteractiveIcon, "default", names.Select(name => (name, harness.File(name + ".png", IconFiles.Png(name), "image/png"))).ToArray());

    private static RectTransform Canvas() => UIObjects.CreateScreenCanvas("Icons").RectTransform;

    /// <summary>
    /// The object name matters because the tap test finds its target by it. The x offset keeps
    /// neighbouring displays, 100 units wide, from overlapping.
    /// </summary>
    private static InteractiveIconsUiSingleDisplay Display(string name, RectTransform parent, int priority, float x = 0)
    {
        var image = UIObjects.Create<RawImage>(name, parent);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(100, 100));
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var display = image.GameObject.AddComponent<InteractiveIconsUiSingleDisplay>();
        display.image = image;
        display.canvasGroup = group;
        display.priority = priority;
        return display;
    }

    /// <summary>
    /// Cuts the 12-character prefix, so "com.example.a" gives "a". A display without an ad gives
    /// null, which the tap test uses as its expected value for an exhausted queue.
    /// </summary>
    private static string? App(InteractiveIconsUiSingleDisplay display) => display.Ad?.DisplayedAdInfo.PromotedAppId?["com.example.".Length..];

    [Fact]
    public void Displays_load_by_priority_and_show_their_icon()
    {
        Fill("a", "b");
        var canvas = Canvas();
        // Created in the reverse of priority order, so that creation order alone cannot put "a" on
        // the first display.
        var second = Display("second", canvas, priority: 2, x: -120);
        var first = Display("first", canvas, priority: 1, x: 120);

        harness.WaitUntil("both displays to show", () => first.IsVisible && second.IsVisible);

        Assert.Equal(("a", "b"), (App(first), App(second)));
        Assert.Same(first.Ad!.Tex, first.image!.Texture);
        Assert.Equal((1f, true), (first.canvasGroup!.Alpha, first.canvasGroup.Interactable));
        // Sorted before comparing, because the order in which the two impressions arrive is not
        // part of this check.
        Assert.Equal([UnitHarness.AppId("a"), UnitHarness.AppId("b")], harness.Impressions.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, "b")]
    [InlineData(new[] { "a" }, null)]
    public void A_tap_clicks_the_icon_then_brings_the_next_one(string[] ads, string? next)
    {
        Fill(ads);
        var display = Display("only", Canvas(), priority: 1);
        harness.WaitUntil("the display to show", () => display.IsVisible);
        // Taken before the tap, since the display drops this ad afterwards and the test still has
        // to see that it was unloaded.
        var tapped = display.Ad!;

        new UiDriver(harness.Host.Engine).Click("only");
        // When no further ad is expected there is nothing to wait for but the click, so visibility
        // is only awaited if a next icon exists.
        harness.WaitUntil("the click and the next ad", () => harness.Clicks.Count == 1 && (next is null || display.IsVisible));

        Assert.Equal([UnitHarness.AppId("a")], harness.Clicks);
        Assert.True(tapped.IsUnloaded);
        Assert.Equal(next, App(display));
        Assert.Equal(next is not null, display.IsVisible);
        Assert.Equal(next is null ? 0f : 1f, display.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_container_is_transparent_while_none_of_its_displays_shows()
    {
        Fill("a", "b");
        var canvas = Canvas();
        var row = UIObjects.Create("Row", canvas);
        var left = Display("left", row, priority: 1, x: -60);
        var right = Display("right", row, priority: 2, x: 60);
        var group = row.GameObject.AddComponent<CanvasGroup>();
        var container = row.GameObject.AddComponent<IconContainer>();
        container.canvasGroup = group;
        harness.WaitUntil("both displays to show", () => left.IsVisible && right.IsVisible);

        left.Hide();
        // Captured between the calls because the group changes again with the next Hide. One
        // visible display is enough to keep the row at alpha 1; hiding the second takes it to 0.
        var oneLeft = (group.Alpha, group.Interactable);
        right.Hide();
        var noneLeft = (group.Alpha, group.Interactable);
        right.Show();

        Assert.Equal([left, right], container.Icons);
        Assert.Equal(((1f, true), (0f, false)), (oneLeft, noneLeft));
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        // Showing the right display brings the row back without reviving the left one.
        Assert.False(left.IsVisible);
    }
}
