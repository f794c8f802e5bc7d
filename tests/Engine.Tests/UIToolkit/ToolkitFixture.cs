/*
 * Sets up the world the toolkit tests share: a headless host, a driver for pointer and keys, and
 * one enabled UIDocument. Tests step frames through Host, or call Layout to refresh styles and
 * layout without a step. Disposing it disposes the host, so tests hold it in a using.
 */
using Engine.App;
using Engine.UIToolkit;
using TestSupport;

namespace Engine.Tests.UIToolkit;

/// <summary>A headless engine with one document on a 400×300 screen at one pixel per layout unit.</summary>
internal sealed class ToolkitFixture : IDisposable
{
    public ToolkitFixture(string? markup = null, PanelSettings? settings = null)
    {
        Host = new HeadlessHost();
        Screen.SetSize(400, 300);
        Driver = new PanelDriver(Host);
        Settings = settings ?? new PanelSettings { Name = "Test" };
        var holder = new GameObject("Ui");
        Document = holder.AddComponent<UIDocument>();
        // Kept disabled until the markup and settings are in place, so that enabling it sees both.
        Document.Enabled = false;
        if (markup is not null) Document.visualTreeAsset = VisualTreeAsset.Parse(markup, "TestLayout") ?? throw new InvalidOperationException("bad markup");
        Document.panelSettings = Settings;
        Document.Enabled = true;
    }

    public HeadlessHost Host { get; }

    public PanelDriver Driver { get; }

    public PanelSettings Settings { get; }

    public UIDocument Document { get; }

    public VisualElement Root => Document.rootVisualElement ?? throw new InvalidOperationException("The document is disabled.");

    /// <summary>Styles and layout as of now.</summary>
    public void Layout() => UIToolkitSystem.Instance.UpdatePanels();

    public void Dispose() => Host.Dispose();
}
