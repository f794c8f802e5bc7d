/*
 * Settles which UI element receives the pointer, and with what alpha elements are drawn, when they
 * overlap or sit in groups. Tests lay out buttons and panels on a HUD canvas, step the host so
 * that the layout is current, then click or hover at screen points through UiDriver. Each button
 * adds its name to a list when clicked, so the list shows who took the pointer. The alpha tests
 * read the canvas's draw list instead.
 */
using System.Numerics;
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiDriver _ui;
    private readonly Canvas _hud;

    public HitTestTests()
    {
        // With this size the screen's centre, where buttons at offset zero sit, is (540, 960).
        Screen.SetSize(1080, 1920);
        _ui = new UiDriver(_host);
        _hud = UIObjects.CreateScreenCanvas("Hud");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LaterSiblingAndHigherSortOrderTakeThePointer()
    {
        var clicks = new List<string>();
        MakeButton(_hud, "Under", Vector2.Zero, clicks);
        // Covers "Under" exactly; as the later sibling it must win the click.
        MakeButton(_hud, "Over", Vector2.Zero, clicks);
        var popups = UIObjects.CreateScreenCanvas("Popups", sortingOrder: 10);
        // Buttons are 200 wide, so an offset of 300 keeps this one clear of the pair at the
        // centre.
        var beside = MakeButton(_hud, "Beside", new Vector2(300, 0), clicks);
        _host.Step();

        _ui.ClickAt(new Vector2(540, 960));
        Assert.Equal(["Over"], clicks);

        MakeButton(popups, "Popup", new Vector2(300, 0), clicks);
        _host.Step();
        // Aimed at the middle of "Beside", but the popup on the canvas with the higher sorting
        // order lies over the same spot and takes the click.
        _ui.ClickAt(RectTransformUtility.CenterScreenPoint(beside.GetComponent<RectTransform>()!));
        Assert.Equal(["Over", "Popup"], clicks);
        Assert.True(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void BlockingGroupTakesThePointerUntilItStopsBlocking()
    {
        var clicks = new List<string>();
        MakeButton(_hud, "Play", Vector2.Zero, clicks);
        var menu = UIObjects.Create("Menu", _hud.RectTransform);
        menu.Stretch();
        var group = menu.GameObject.AddComponent<CanvasGroup>();
        // The image gives the stretched menu something for the pointer to hit; the group then
        // decides whether it blocks.
        menu.GameObject.AddComponent<Image>();
        _host.Step();

        _ui.ClickAt(new Vector2(540, 960));
        Assert.Empty(clicks);
        Assert.Equal("Menu", EventSystem.HoveredObject?.Name);

        // Being invisible does not stop a group from blocking; only BlocksRaycasts, switched off
        // further down, lets the click through to the button.
        group.Alpha = 0;
        _ui.ClickAt(new Vector2(540, 960));
        Assert.Empty(clicks);

        group.BlocksRaycasts = false;
        _ui.ClickAt(new Vector2(540, 960));
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void NonBlockingParentGroupLetsThePointerThroughItsChildren()
    {
        var clicks = new List<string>();
        MakeButton(_hud, "Below", Vector2.Zero, clicks);
        var hidden = UIObjects.Create("HiddenMenu", _hud.RectTransform);
        hidden.Stretch();
        hidden.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // This panel covers the button and has no group of its own, so the click gets through only
        // if the parent's setting reaches its children.
        var inner = UIObjects.Create<Image>("InnerPanel", hidden);
        inner.RectTransform.Stretch();
        _host.Step();

        _ui.ClickAt(new Vector2(540, 960));
        Assert.Equal(["Below"], clicks);
    }

    [Fact]
    public void PointerOverUiOnlyAboveARaycastTarget()
    {
        var label = UIObjects.Create<Text>("Label", _hud.RectTransform);
        label.Value = "not a target";
        var panel = UIObjects.Create<Image>("Panel", _hud.RectTransform);
        // The panel's centre is 500 above the screen's, at y = 1460, and it spans 1360 to 1560.
        // The first pointer position misses it and the second hits its middle.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 500), new Vector2(200, 200));
        _ui.Pointer.MovePointer(new Vector2(540, 960));
        _host.Step();
        Assert.False(EventSystem.IsPointerOverUI);

        _ui.Pointer.MovePointer(new Vector2(540, 1460));
        _host.Step();
        Assert.True(EventSystem.IsPointerOverUI);

        panel.GameObject.SetActive(false);
        // The pointer has not moved; a frame must pass for the hover state to notice that the
        // panel is gone.
        _host.Step();
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void DriverRefusesToClickACoveredElement()
    {
        var clicks = new List<string>();
        MakeButton(_hud, "Covered", Vector2.Zero, clicks);
        var cover = UIObjects.Create<Image>("Cover", _hud.RectTransform);
        cover.RectTransform.Stretch();
        _host.Step();

        // Clicking by name fails if something else would receive the click, and names the culprit.
        // ClickAt, used in the other tests, takes a bare point and delivers to whatever is there.
        var error = Assert.Throws<InvalidOperationException>(() => _ui.Click("Covered"));
        Assert.Contains("'Cover'", error.Message);
    }

    [Fact]
    public void NestedGroupsMultiplyAlphaUnlessOneIgnoresItsParents()
    {
        var outer = UIObjects.Create("Outer", _hud.RectTransform);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UIObjects.Create("Inner", outer);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.4f;
        var image = UIObjects.Create<Image>("Icon", inner);
        // Prepares the frame's UI directly, without stepping the host, so the draw list holds
        // current alphas when DrawnAlpha reads it.
        UISystem.PrepareFrame();

        // 0.5 from the outer group times 0.4 from the inner one.
        Assert.Equal(0.2f, innerGroup.EffectiveAlpha, 4);
        Assert.Equal(0.2f, DrawnAlpha(image), 4);

        innerGroup.IgnoreParentGroups = true;
        UISystem.PrepareFrame();
        // Cut off from its parents, the inner group counts with its own 0.4 alone.
        Assert.Equal(0.4f, DrawnAlpha(image), 4);
    }

    [Fact]
    public void GroupAlphaThatIsNotANumberHidesTheGroup()
    {
        var group = UIObjects.Create("Panel", _hud.RectTransform).GameObject.AddComponent<CanvasGroup>();
        // NaN would spread through each product of alphas, so the group must report zero instead.
        group.Alpha = float.NaN;
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, group.EffectiveAlpha);
    }

    [Fact]
    public void CanvasMovedUnderAnotherDrawsAsPartOfIt()
    {
        // Half the usual size in each direction, so the centre clicked below is (270, 480).
        Screen.SetSize(540, 960);
        var clicks = new List<string>();
        var popups = UIObjects.CreateScreenCanvas("Popups", sortingOrder: 5);
        MakeButton(popups, "Popup", Vector2.Zero, clicks);
        MakeButton(_hud, "Hud", Vector2.Zero, clicks);
        _host.Step();
        Assert.Equal(2, UISystem.Canvases.Count);

        popups.Transform.SetParent(_hud.Transform, false);
        _host.Step();
        // Once nested, the popup canvas is no longer listed as a canvas in its own right.
        Assert.Single(UISystem.Canvases);
        // A child's scale multiplies with its parent's, so anything but one would scale the popup
        // on top of the HUD's own scale.
        Assert.Equal(Vector3.One, popups.Transform.LocalScale);
        // Now a later child of the HUD, so on top of the HUD's own button.
        _ui.ClickAt(new Vector2(270, 480));
        Assert.Equal(["Popup"], clicks);
    }

    /// <summary>
    /// Returns the alpha with which a graphic appears in the HUD's draw list, so
    /// UISystem.PrepareFrame has to run first. A graphic missing from the list throws, which keeps
    /// "not drawn" distinct from "drawn at zero".
    /// </summary>
    private float DrawnAlpha(Graphic graphic)
    {
        foreach (var item in _hud.DrawList.Items)
            if (item.Graphic == graphic) return item.Alpha;
        throw new InvalidOperationException($"{graphic.Name} is not drawn.");
    }

    /// <summary>
    /// Places a 200 by 100 image at an offset from the canvas's centre and makes it a button that
    /// logs its name on each click. Later calls on the same canvas land on top of earlier ones, so
    /// the order of calls matters to the tests.
    /// </summary>
    private static GameObject MakeButton(Canvas canvas, string name, Vector2 position, List<string> clicks)
    {
        var image = UIObjects.Create<Image>(name, canvas.RectTransform);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return image.GameObject;
    }
}
