namespace Engine.App;

/// <summary>The display the game draws to; the backend keeps it current.</summary>
public static class Screen
{
    private static ScreenRect? _safeArea;

    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;
    public static float Dpi { get; set; } = 320f;
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Sleep timeout value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep timeout value that leaves it to the device's setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds of no input before the device may dim the screen, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The part of the screen clear of notches and system bars; the whole screen unless set.</summary>
    public static ScreenRect SafeArea
    {
        get => _safeArea ?? new ScreenRect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public static event Action? Resized;

    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    public static void ClearSafeArea() => _safeArea = null;
}
