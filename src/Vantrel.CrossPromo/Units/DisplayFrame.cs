using Engine.Assets;

namespace Vantrel.CrossPromo;

/// <summary>One frame of an animated icon: its texture and how long it shows.</summary>
public sealed class DisplayFrame(int delayInMilliseconds, Texture2D? texture)
{
    public int delayInMilliseconds = delayInMilliseconds;
    public Texture2D? texture = texture;
}
