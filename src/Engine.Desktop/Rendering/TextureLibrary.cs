using Engine.App;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Textures by name: those added by code, else a PNG found through <see cref="Resources"/> at "Textures/name".
/// A name that resolves to nothing is reported once and then draws untextured.
/// </summary>
public sealed class TextureLibrary : IDisposable
{
    public const string ResourceFolder = "Textures";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a texture; the library unloads it when disposed.</summary>
    public void Add(string name, Texture2D texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_textures.TryGetValue(name, out var old) && old is { } previous) Raylib.UnloadTexture(previous);
        _textures[name] = texture;
    }

    /// <summary>Decodes PNG or JPEG bytes into a texture under the name.</summary>
    public Texture2D Add(string name, byte[] encodedImage, string fileType = ".png")
    {
        var texture = Decode(encodedImage, fileType) ?? throw new InvalidDataException($"Texture \"{name}\" is not a readable image.");
        Add(name, texture);
        return texture;
    }

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_textures.TryGetValue(name, out var found))
        {
            found = Load(name);
            _textures[name] = found;
        }
        texture = found ?? default;
        return found is not null;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } loaded) Raylib.UnloadTexture(loaded);
        _textures.Clear();
    }

    private Texture2D? Load(string name)
    {
        var bytes = Resources.Load<byte[]>(ResourceFolder + "/" + name);
        if (bytes is null)
        {
            Debug.LogWarning($"Texture \"{name}\" not found; drawing without it.");
            return null;
        }
        var texture = Decode(bytes, ".png");
        if (texture is null) Debug.LogWarning($"Texture \"{name}\" is not a readable PNG; drawing without it.");
        return texture;
    }

    private static Texture2D? Decode(byte[] encodedImage, string fileType)
    {
        var image = Raylib.LoadImageFromMemory(fileType, encodedImage);
        if (!Raylib.IsImageValid(image)) return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
