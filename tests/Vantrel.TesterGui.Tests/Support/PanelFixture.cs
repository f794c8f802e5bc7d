using Engine.Threading;
using Engine.UIToolkit;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>
/// Fills one panel through the overlay's own factory into a shown document, with the test thread as the engine's
/// main thread (awaits come back to it in the frames the test steps).
/// </summary>
internal sealed class PanelFixture : IDisposable
{
    public PanelFixture()
    {
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
    }

    public OverlayFixture Overlay { get; } = new();

    public HeadlessHost Engine => Overlay.Host.Engine;

    public Engine.Logging.LogCapture Logs => Overlay.Host.Logs;

    /// <summary>Fills the panel with a fresh factory, shows it expanded and returns the factory.</summary>
    public FoldoutFactory Fill(ITesterGUIFoldout panel)
    {
        var factory = new FoldoutFactory(panel);
        panel.FillContent(factory);
        factory.IsExpanded = true;
        Overlay.Show(factory.Content);
        return factory;
    }

    /// <summary>Ends the factory's showing as a hide of the overlay does, and takes its foldout off the document.</summary>
    public static void EndShowing(IElementFactory factory)
    {
        factory.Destroyed?.Invoke();
        factory.Content.RemoveFromHierarchy();
    }

    public void Click(VisualElement root, string buttonText)
    {
        PanelDriver.Toolkit.UpdatePanels();
        Overlay.Driver.Click(root.Button(buttonText));
    }

    /// <summary>Opens the confirmation titled <paramref name="title"/> and presses its "Confirm".</summary>
    public void Confirm(VisualElement root, string title)
    {
        var confirmation = root.Section(title);
        confirmation.value = true;
        PanelDriver.Toolkit.UpdatePanels();
        Overlay.Driver.Click(confirmation.Q<Button>(className: UIStyles.confirmButton)!);
    }

    /// <summary>The texts of the labels directly in <paramref name="root"/>, in order.</summary>
    public static List<string> Lines(VisualElement root) =>
        root.Children().OfType<Label>().Select(label => label.text ?? "").ToList();

    public void Dispose() => Overlay.Dispose();
}
