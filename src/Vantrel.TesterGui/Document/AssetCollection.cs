using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>The overlay's document component with the layout and panel settings it shows.</summary>
public class AssetCollection
{
    public UIDocument? doc;
    public VisualTreeAsset? visualTreeAsset;
    public PanelSettings? panelSettings;

    public void ApplyCollection()
    {
        if (doc is null)
            return;
        doc.visualTreeAsset = visualTreeAsset;
        doc.panelSettings = panelSettings;
    }
}
