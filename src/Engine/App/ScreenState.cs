namespace Engine.App;

/// <summary>The display of one engine context, as the backend last reported it.</summary>
internal sealed class ScreenState
{
    public ScreenRect? SafeArea;
    public int Width = 540;
    public int Height = 960;
    public float Dpi = 320f;
    public ScreenOrientation Orientation = ScreenOrientation.Portrait;
    public int SleepTimeout = Screen.SystemSetting;
    public Action? Resized;
}
