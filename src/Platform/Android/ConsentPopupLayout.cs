namespace Platform.Android;

/// <summary>Where the first layer stands on the screen, by the integer the app passes.</summary>
public enum ConsentPopupLayout
{
    Default = 0,
    Sheet = 1,
    BottomPopup = 2,
    CenterPopup = 3,
    Fullscreen = 4,
}
