/*
 * Checks on a headless engine that FullScreenHideMoreGamesMock keeps its object alive through a
 * scene load, and that a click on the first button of its layout raises Clicked and destroys the
 * object.
 */
using Engine;
using Engine.App;
using Engine.UIToolkit;
using TestSupport;

namespace Vantrel.CrossPromo.Tests.Ui;

public sealed class FullScreenHideMoreGamesMockTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_mock_outlives_a_scene_load_and_its_first_button_reports_the_click_and_closes_it()
    {
        Screen.SetSize(400, 300);
        var page = new GameObject("MoreGamesMock");
        var document = page.AddComponent<UIDocument>();
        // The document is disabled while its layout and panel settings are assigned, and enabled
        // before the mock is added, so the mock finds the finished buttons.
        document.Enabled = false;
        document.visualTreeAsset = VisualTreeAsset.Parse("""<UXML><Button name="close" text="Close"/><Button name="other" text="Other"/></UXML>""", "MockLayout");
        document.panelSettings = new PanelSettings { Name = "Mock" };
        document.Enabled = true;
        var mock = page.AddComponent<FullScreenHideMoreGamesMock>();
        var clicks = 0;
        mock.Clicked += () => clicks++;
        host.Register("Other", _ => { });
        host.Step();

        host.Load("Other");
        host.Step();
        Assert.True(EngineObject.IsAlive(page));

        var driver = new PanelDriver(host);
        // The second button comes first, while the mock is still open, to show that it reports
        // nothing.
        driver.Click(driver.Find<Button>("other"));
        Assert.Equal(0, clicks);
        driver.Click(driver.Find<Button>("close"));
        host.Step();

        Assert.Equal(1, clicks);
        Assert.False(EngineObject.IsAlive(page));
    }
}
