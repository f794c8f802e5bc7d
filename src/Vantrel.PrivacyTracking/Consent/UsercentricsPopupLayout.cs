/*
 * Lists the popup layouts the configuration can choose from.
 */
namespace Vantrel.Privacy;

public enum UsercentricsPopupLayout
{
    Default = 0,
    Sheet = 1,
    BottomPopup = 2,
    CenterPopup = 3,
    Fullscreen = 4,
}
