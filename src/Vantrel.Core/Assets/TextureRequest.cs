/*
 * Carries a texture's load settings and result, and turns the base class's progress and completion
 * hooks into typed events that pass the request itself.
 */
using Engine.Assets;

namespace Vantrel.Assets;

public class TextureRequest : AssetRequest, ITextureRequest
{
    public TextureRequest()
        : this(new TextureLoadArgs())
    {
    }

    public TextureRequest(ITextureLoadArgs textureLoadArgs)
    {
        TextureLoadArgs = textureLoadArgs;
    }

    public event Action<ITextureRequest>? Finished;

    public event Action<ITextureRequest>? ProgressUpdated;

    public Texture2D? LoadedTexture { get; set; }

    public ITextureLoadArgs TextureLoadArgs { get; }

    public override float Progress
    {
        get => base.Progress;
        set
        {
            // Stored before the event is raised, so handlers read the new value; assigning an
            // unchanged value still raises it.
            base.Progress = value;
            ProgressUpdated?.Invoke(this);
        }
    }

    protected override void OnFinished() => Finished?.Invoke(this);
}
