/*
 * Extends the common request with a nullable texture result and the settings for its load.
 */
using Engine.Assets;

namespace Vantrel.Assets;

public interface ITextureRequest : IAssetRequest
{
    event Action<ITextureRequest>? Finished;

    event Action<ITextureRequest>? ProgressUpdated;

    Texture2D? LoadedTexture { get; }

    ITextureLoadArgs TextureLoadArgs { get; }
}
