namespace Vantrel.Assets;

public interface ITextureLoadArgs
{
    /// <summary>The engine's texture-format code.</summary>
    int Format { get; }

    /// <summary>Mip levels; -1 for a full chain.</summary>
    int MipCount { get; }

    bool Linear { get; }
}
