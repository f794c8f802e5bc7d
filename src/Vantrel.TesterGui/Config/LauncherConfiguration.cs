namespace Vantrel.TesterGUI;

/// <summary>The corner gesture that opens the overlay, and closing it with the back button.</summary>
public class LauncherConfiguration
{
    public List<ScreenCorner> sequence =
    [
        ScreenCorner.BottomLeft,
        ScreenCorner.BottomRight,
        ScreenCorner.TopRight,
        ScreenCorner.TopLeft,
        ScreenCorner.BottomRight,
    ];

    /// <summary>Size of a corner box as a fraction of the screen's width and height.</summary>
    public float cornerSize = 0.2f;

    public bool allowClosingWithBack = true;
}
