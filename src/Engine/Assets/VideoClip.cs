namespace Engine.Assets;

/// <summary>A clip known by name and length; the stand-in player shows its placeholder picture for that long.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, double lengthSeconds, int width = 512, int height = 512)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthSeconds);
        Texture.CheckSize(width, height);
        Name = name ?? "";
        Length = lengthSeconds;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public double Length { get; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Name;
}
