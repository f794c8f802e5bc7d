using Engine;
using Engine.App;
using Engine.UIToolkit;
using TestSupport;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>A tester host with one shown document on a 400×600 screen, driven through the engine's pointer input.</summary>
internal sealed class OverlayFixture : IDisposable
{
    public OverlayFixture()
    {
        Screen.SetSize(400, 600);
        Driver = new PanelDriver(Host.Engine);
        var document = new GameObject("Overlay").AddComponent<UIDocument>();
        document.Enabled = false;
        document.panelSettings = new PanelSettings { Name = "Overlay" };
        document.Enabled = true;
        Root = document.rootVisualElement ?? throw new InvalidOperationException("The document is disabled.");
    }

    public TesterHost Host { get; } = new();

    public PanelDriver Driver { get; }

    public VisualElement Root { get; }

    /// <summary>Appends the element to the shown document and lays it out.</summary>
    public T Show<T>(T element) where T : VisualElement
    {
        Root.Add(element);
        PanelDriver.Toolkit.UpdatePanels();
        return element;
    }

    public void Dispose() => Host.Dispose();
}
