/*
 * Gives a UI texture a GPU copy of its own and returns its id, keeping the copy in BackendHandle
 * and the uploaded version in BackendVersion. GetId reuses, refreshes or creates the copy,
 * depending on those two and on whether pixels are present. Textures uploaded here are listed so
 * that ReleaseAll can free them and reset their slots.
 */
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>Uploads UI textures on first use and again when their pixels change.</summary>
internal static class UITextureUploader
{
    private static readonly List<UITexture> Uploaded = new();

    public static unsafe uint GetId(UITexture texture)
    {
        // Without pixels there is nothing to refresh from, so an existing copy is returned
        // whatever its version.
        if (texture.BackendHandle is UploadedTexture existing && (!texture.HasPixels || texture.BackendVersion == texture.Version))
            return existing.Texture.Id;
        if (!texture.HasPixels) return 0;

        var pixels = texture.GetPixels();
        if (texture.BackendHandle is UploadedTexture stale)
        {
            fixed (byte* data = pixels) Raylib.UpdateTexture(stale.Texture, data);
            texture.BackendVersion = texture.Version;
            return stale.Texture.Id;
        }
        Texture2D uploaded;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        texture.BackendHandle = new UploadedTexture(uploaded, ownsTexture: true);
        texture.BackendVersion = texture.Version;
        Uploaded.Add(texture);
        return uploaded.Id;
    }

    /// <summary>Frees every uploaded texture (the window is closing).</summary>
    public static void ReleaseAll()
    {
        foreach (var texture in Uploaded)
        {
            // A handle that does not own its GPU texture is only dropped, not unloaded.
            if (texture.BackendHandle is UploadedTexture { OwnsTexture: true } uploaded) Raylib.UnloadTexture(uploaded.Texture);
            texture.BackendHandle = null;
            texture.BackendVersion = -1;
        }
        Uploaded.Clear();
    }
}
