/*
 * Follows the Destroyed callback of factories through the service's life. A hide raises it once
 * for factories made up to then, parents and children in order of creation, and a restarted
 * service does not raise it for factories of the one before.
 */
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Elements;

public sealed class FactoryLifetimeTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AFactoryRaisesDestroyedAtTheHideThatEndsItsShowingAndNotAtLaterOnes()
    {
        _host.Start();
        _host.Open();
        var raised = new List<string>();
        var panel = new FoldoutFactory(NamedPanel.Create("First")) { Destroyed = () => raised.Add("panel") };
        var sub = panel.GetSubFactory("sub");
        sub.Destroyed = () => raised.Add("sub");
        panel.GetRow("row").Destroyed = () => raised.Add("row");

        _host.Service.Hide();
        Assert.Equal(["panel", "sub", "row"], raised);
        _host.Open();
        // Made during the second showing, so the second hide adds only "next" and does not repeat
        // the first three.
        var next = new ElementFactory { Destroyed = () => raised.Add("next") };
        _host.Service.Hide();

        Assert.Equal(["panel", "sub", "row", "next"], raised);
        Assert.Same(_host.Service, ElementFactory.Service);
        // Keeps the factory reachable past the hide, so garbage collection cannot take it before
        // its callback is due.
        GC.KeepAlive(next);
    }

    [Fact]
    public void AfterCoreWasMadeAgainANewFactoryHearsTheNewServiceAndAnEarlierOneNothing()
    {
        _host.Start();
        var raised = new List<string>();
        _ = new ElementFactory { Destroyed = () => raised.Add("earlier") };

        _host.Restart();
        _host.Start();
        _host.Open();
        var later = new ElementFactory { Destroyed = () => raised.Add("later") };
        _host.Service.Hide();

        Assert.Equal(["later"], raised);
        GC.KeepAlive(later);
    }
}
