/*
 * Names the screen corners from which LauncherConfiguration builds its opening sequence.
 */
namespace Vantrel.TesterGUI;

public enum ScreenCorner
{
    TopLeft = 0,
    BottomLeft = 1,
    TopRight = 2,
    BottomRight = 3,
    None = 4,
}
