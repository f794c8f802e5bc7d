/*
 * Holds the overlay's display defaults in mutable fields; TesterGUIConfigNode creates an instance
 * and exposes it through IConfigProvider.
 */
namespace Vantrel.TesterGUI;

/// <summary>The overlay document's resources and look.</summary>
public class DisplayConfiguration
{
    public float sortingOrder = 100f;

    public string panelSettingsFileName = "TesterGUI_PanelSettings";

    public string uxmlFileName = "TesterGUI_Layout";

    public bool showAutoScrollOnMain = true;

    public float backgroundOpacity = 0.7f;
}
