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
        Assert.Equal(new Vector2(32 + 165, 1920 - 40 - 52), _ui.CenterOf("MoneyPanel"));
    }

    [Fact]
    public void InactiveOrMissingElementsAreNotFound()
    {
        Assert.False(_ui.Exists("Hidden"));
        Assert.False(_ui.Exists("Nowhere"));
        var error = Assert.Throws<InvalidOperationException>(() => _ui.Find("Nowhere"));
        Assert.Contains("'Nowhere'", error.Message);
        Assert.Throws<InvalidOperationException>(() => _ui.Find<Button>("MoneyPanel"));
    }
}
