/*
 * Checks how UiDriver finds elements by name, reads their text and presses them through its
 * scripted pointer. The constructor builds one small scene, a money panel with a text below it and
 * an inactive text, and steps the host once. xUnit constructs the class anew for each test, so
 * elements added by one test do not reach the next.
 */
using System.Numerics;
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class UiDriverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiDriver _ui;

    public UiDriverTests()
    {
        Screen.SetSize(1080, 1920);
        _ui = new UiDriver(_host);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var panel = UIObjects.Create<Image>("MoneyPanel", canvas.RectTransform);
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -40), new Vector2(330, 104));
        var amount = UIObjects.Create<Text>("Amount", panel.RectTransform);
        amount.Value = "<b>120</b>";
        var hidden = UIObjects.Create<Text>("Hidden", canvas.RectTransform);
        hidden.GameObject.SetActive(false);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ReadsTextOfAnElementOrTheFirstTextBelowIt()
    {
        Assert.Equal("<b>120</b>", _ui.ReadText("Amount"));
        Assert.Equal("120", _ui.ReadPlainText("MoneyPanel"));
        // The panel hangs from the top left corner while screen y grows upwards: x is 32 + 330 / 2
        // = 197 and y is 1920 - 40 - 104 / 2 = 1828.
        Assert.Equal(new Vector2(32 + 165, 1920 - 40 - 52), _ui.CenterOf("MoneyPanel"));
    }

    [Fact]
    public void InactiveOrMissingElementsAreNotFound()
    {
        Assert.False(_ui.Exists("Hidden"));
        Assert.False(_ui.Exists("Nowhere"));
        var error = Assert.Throws<InvalidOperationException>(() => _ui.Find("Nowhere"));
        Assert.Contains("'Nowhere'", error.Message);
        // The panel exists but carries no Button, so a typed search fails just as a missing name
        // does.
        Assert.Throws<InvalidOperationException>(() => _ui.Find<Button>("MoneyPanel"));
    }

    [Fact]
    public void AScriptedSourcePressesAndReleasesOnANamedElementOnlyWhereItTakesThePointer()
    {
        var canvas = UISystem.Canvases[0].RectTransform;
        var button = UIObjects.Create<Image>("Play", canvas).GameObject.AddComponent<Button>();
        button.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Has the same placement as MoneyPanel and is created after it, so it covers the panel and
        // takes the pointer there.
        var cover = UIObjects.Create<Image>("Cover", canvas);
        cover.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -40), new Vector2(330, 104));

        Assert.True(_ui.Pointer.PressOn("Play"));
        // A press or release is only routed when a frame runs, so each needs its own step before
        // its effect is checked.
        _host.Step();
        Assert.True(button.IsPressed);
        _ui.Pointer.ReleasePointer();
        _host.Step();
        Assert.Equal(1, clicks);

        Assert.False(_ui.Pointer.PressOn("MoneyPanel"));
        Assert.False(_ui.Pointer.PressOn("Hidden"));
        Assert.False(_ui.Pointer.PressOn("Nowhere"));
        // The refused presses must not leave the button held down.
        Assert.False(_ui.Pointer.IsPointerButtonDown(0));
        Assert.Throws<InvalidOperationException>(() => _ui.Press("MoneyPanel"));
    }
}
