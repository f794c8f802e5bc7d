namespace Engine.Desktop.Window;

/// <summary>How the desktop window opens: portrait 9:16 by default, resizable, synchronised to 60 frames a second.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Island Resort";

    public bool Resizable { get; init; } = true;

    public bool VSync { get; init; } = true;

    /// <summary>Frames per second the window paces itself to; 0 runs unpaced.</summary>
    public int TargetFrameRate { get; init; } = 60;
}
