/*
 * Runs InteractiveIconsUiOverlay on a three-element layout, with ads served by UnitHarness, and
 * checks filling, sizing, safe-area margins, clicks and unloading. Fill gives the SDK its icons
 * and Overlay builds the component, which shows icons on start. Loading takes several frames, so
 * the tests step the harness until the first element is visible before they look at ads or click.
 */
using Engine;
using Engine.App;
using Engine.UIToolkit;
using TestSupport;
using Vantrel.CrossPromo.Tests.Units;

namespace Vantrel.CrossPromo.Tests.Ui;

public sealed class IconsOverlayTests : IDisposable
{
    private const string Layout = """
        <UXML>
          <SafeArea name="safe">
            <VisualElement name="row" style="flex-direction: row;">
              <VisualElement name="icon-0" class="icon" style="width: 40px; height: 40px;" />
              <VisualElement name="icon-1" class="icon" style="width: 40px; height: 40px;" />
              <VisualElement name="icon-2" class="icon" style="width: 40px; height: 40px;" />
            </VisualElement>
          </SafeArea>
        </UXML>
        """;

    private readonly UnitHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Each name becomes one ad with its own PNG served by the harness, in the order given, so the
    /// first name is expected in the first slot.
    /// </summary>
    private void Fill(params string[] names) =>
        harness.Fill(AdUnit.InteractiveIcon, "default", names.Select(name => (name, harness.File(name + ".png", IconFiles.Png(name), "image/png"))).ToArray());

    /// <summary>
    /// The object stays inactive until its fields are set, so the overlay starts with the finished
    /// document and options. SafeArea is registered before the layout is parsed, as the layout uses
    /// it as a tag. The scale of 2 makes one layout unit two pixels, on which the safe-area numbers
    /// rest.
    /// </summary>
    private static InteractiveIconsUiOverlay Overlay(bool overrideSize = false)
    {
        ElementFactories.Register<SafeArea>();
        var host = new GameObject("Icons overlay");
        host.SetActive(false);
        var document = host.AddComponent<UIDocument>();
        document.panelSettings = new PanelSettings { scaleMode = PanelScaleMode.ConstantPixelSize, scale = 2, referenceDpi = 254 };
        document.visualTreeAsset = VisualTreeAsset.Parse(Layout, "icons-overlay");
        var overlay = host.AddComponent<InteractiveIconsUiOverlay>();
        overlay.iconCount = 7;
        overlay.showIconsOnStart = true;
        overlay.overrideIconSizeInLayout = overrideSize;
        host.SetActive(true);
        return overlay;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void Every_icon_element_gets_an_icon_and_the_overlay_shows_once_one_does(int available)
    {
        Fill(new[] { "a", "b", "c" }[..available]);
        var overlay = Overlay();
        // The overlay was given 7 icons, but the count follows the three elements of class "icon"
        // in the layout.
        Assert.Equal(3, overlay.iconCount);
        Assert.All(overlay.IconElements, element => Assert.False(element.visible));

        harness.WaitUntil("the first icon to show", () => overlay.IconElements[0].visible);

        Assert.Equal(available, overlay.Ads!.Count);
        Assert.All(overlay.IconElements, element => Assert.True(element.visible));
        // A slot without an ad becomes visible too but has no texture: with two ads the slots give
        // true, true, false. Impressions are counted by ad, not by element.
        Assert.Equal(Enumerable.Range(0, 3).Select(slot => slot < available), overlay.IconElements.Select(element => element.style.backgroundImage.value.texture is not null));
        Assert.Same(overlay.Ads[0].Tex, overlay.IconElements[0].style.backgroundImage.value.texture);
        Assert.Equal(available, harness.Impressions.Count);
    }

    /// <summary>
    /// At the reference 254 dots per inch a millimetre is 10 units, so 150 units are 15
    /// millimetres. Without the override the layout's own 40 stays.
    /// </summary>
    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 150f)]
    public void Icons_can_be_sized_in_millimetres_of_the_reference_screen(bool overrideSize, float expected)
    {
        var overlay = Overlay(overrideSize);
        harness.Step();

        // The style asks for the size; a row too narrow for three may still shrink them.
        Assert.All(overlay.IconElements, element => Assert.Equal((expected, expected), (element.style.width.value.value, element.style.height.value.value)));
        // Only the height is compared after layout, since the row can shrink its children in width
        // alone.
        Assert.Equal(expected, overlay.IconElements[0].layout.Height);
    }

    [Fact]
    public void The_safe_area_keeps_its_content_off_the_screen_edges_outside_it_and_lets_the_pointer_through()
    {
        Screen.SetSize(400, 800);
        // The rectangle's y counts from the bottom edge: 20 pixels lie below it and 800 - 20 - 740
        // = 40 above. On the right 400 - 10 - 360 = 30 remain.
        Screen.SafeArea = new ScreenRect(10, 20, 360, 740);
        var overlay = Overlay();
        harness.Step(2);

        var safe = overlay.iconLayoutDocument!.rootVisualElement!.Q<SafeArea>("safe")!;
        // Pixels outside the safe rectangle, at 2 pixels a layout unit: left 10, top 40, right 30, bottom 20.
        Assert.Equal((5f, 20f, 15f, 10f), (safe.style.marginLeft.value.value, safe.style.marginTop.value.value, safe.style.marginRight.value.value, safe.style.marginBottom.value.value));
        Assert.Equal((5f, 20f), (safe.worldBound.X, safe.worldBound.Y));
        // The safe area covers much of the screen, so it must not take pointer events meant for
        // what lies behind it.
        Assert.Equal(PickingMode.Ignore, safe.pickingMode);
    }

    [Fact]
    public void A_click_on_an_icon_element_clicks_its_icon_and_hiding_hides_every_element()
    {
        Fill("a", "b");
        var overlay = Overlay();
        harness.WaitUntil("the first icon to show", () => overlay.IconElements[0].visible);

        // The second element holds the second ad, so the only click recorded must carry the app id
        // of "b".
        new PanelDriver(harness.Host.Engine).Click(overlay.IconElements[1]);
        harness.WaitUntil("the click", () => harness.Clicks.Count == 1);
        overlay.HideAll();

        Assert.Equal([UnitHarness.AppId("b")], harness.Clicks);
        Assert.All(overlay.IconElements, element => Assert.False(element.visible));
        // Unloading goes further than hiding: the overlay gives up its list of ads, and the
        // controller holds no icons afterwards.
        overlay.UnloadAll();
        Assert.Null(overlay.Ads);
        Assert.Empty(((InteractiveIconsController)harness.Service.InteractiveIconsController).Icons);
    }
}
