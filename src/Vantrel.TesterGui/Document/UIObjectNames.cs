/*
 * Holds the strings for finding the overlay's elements by name; casing varies between them, and a
 * lookup matches it exactly, so a value changed here must change in the layout too.
 */
namespace Vantrel.TesterGUI;

/// <summary>The element names the overlay layout provides.</summary>
public static class UIObjectNames
{
    public const string Background = "background";
    public const string StatusBar = "statusBar";
    public const string ConsolePosSliderName = "ConsolePosSlider";
    public const string ScreenScaleSliderName = "ScreenScaleSlider";
    public const string ToolbarPanelName = "ToolbarPanel";
    public const string CloseButtonName = "CloseButton";
    public const string OutputPanelName = "OutputPanel";
    public const string AppHeaderLabel = "appHeader";
    public const string EventSystemActiveWarning = "EventSystemActive";
}
