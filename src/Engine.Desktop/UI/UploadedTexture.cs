using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>A UI texture's copy on the GPU, kept in the texture's backend slot.</summary>
internal sealed class UploadedTexture(Texture2D texture, bool ownsTexture)
{
    public Texture2D Texture { get; set; } = texture;

    public bool OwnsTexture { get; } = ownsTexture;
}
