using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using StbImageSharp;

namespace Engine.UI;

/// <summary>The sprites the game knows by name. Content fills it at start-up; images and rich text look names up here.</summary>
public static class SpriteAtlas
{
    private static Dictionary<string, Sprite> Sprites => EngineContext.Current.UI.Sprites;

    public static int Count => Sprites.Count;

    /// <summary>Increases whenever a sprite is registered, replaced or removed.</summary>
    internal static int Version => EngineContext.Current.UI.SpriteVersion;

    public static IEnumerable<string> Names => Sprites.Keys;

    /// <summary>Adds a sprite; one already known under the same name is replaced.</summary>
    public static Sprite Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Sprites[sprite.Name] = sprite;
        EngineContext.Current.UI.SpriteVersion++;
        UILayout.Invalidate();
        return sprite;
    }

    public static Sprite Register(string name, int width, int height, Func<byte[]> pixels, Vector4 border = default) =>
        Register(Sprite.Create(name, width, height, pixels, border));

    /// <summary>Decodes a PNG or JPEG and registers it under <paramref name="name"/>.</summary>
    public static Sprite RegisterImage(string name, byte[] encoded, Vector4 border = default)
    {
        var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        var pixels = image.Data;
        return Register(name, image.Width, image.Height, () => pixels, border);
    }

    public static Sprite? Get(string? name) =>
        name is not null && Sprites.TryGetValue(name, out var sprite) ? sprite : null;

    public static bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => Sprites.TryGetValue(name, out sprite);

    public static bool Contains(string name) => Sprites.ContainsKey(name);

    public static bool Remove(string name)
    {
        if (!Sprites.Remove(name)) return false;
        EngineContext.Current.UI.SpriteVersion++;
        return true;
    }

    public static void Clear()
    {
        Sprites.Clear();
        EngineContext.Current.UI.SpriteVersion++;
    }
}
