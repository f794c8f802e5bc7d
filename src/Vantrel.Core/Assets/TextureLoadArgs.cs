/*
 * Immutable texture settings whose shorter constructors chain to the longest one. With no
 * arguments the result is Format 72, MipCount -1 and Linear false; values are stored without range
 * checks.
 */
namespace Vantrel.Assets;

public sealed class TextureLoadArgs : ITextureLoadArgs
{
    public const int DefaultFormat = 72;
    public const int FullMipChain = -1;

    public TextureLoadArgs()
        : this(DefaultFormat)
    {
    }

    public TextureLoadArgs(int format)
        : this(format, FullMipChain, false)
    {
    }

    public TextureLoadArgs(int format, int mipCount, bool linear)
    {
        Format = format;
        MipCount = mipCount;
        Linear = linear;
    }

    public int Format { get; }

    public int MipCount { get; }

    public bool Linear { get; }
}
