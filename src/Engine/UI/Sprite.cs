using System.Numerics;

namespace Engine.UI;

/// <summary>A named picture: a rectangle of a texture, with optional borders for nine-slice drawing.</summary>
public sealed class Sprite
{
    public Sprite(string name, UITexture texture, Rect? textureRect = null, Vector4 border = default)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        TextureRect = textureRect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        UvMin = new Vector2(TextureRect.X / texture.Width, TextureRect.Y / texture.Height);
        UvMax = new Vector2(TextureRect.XMax / texture.Width, TextureRect.YMax / texture.Height);
    }

    public string Name { get; }

    public UITexture Texture { get; }

    /// <summary>Pixel rectangle in the texture, measured from the texture's top-left corner.</summary>
    public Rect TextureRect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float Width => TextureRect.Width;

    public float Height => TextureRect.Height;

    /// <summary>Texture coordinates of the top-left corner (v grows downwards).</summary>
    internal Vector2 UvMin { get; }

    /// <summary>Texture coordinates of the bottom-right corner.</summary>
    internal Vector2 UvMax { get; }

    /// <summary>A sprite with a texture of its own whose pixels come from <paramref name="pixels"/> (RGBA, rows from the top).</summary>
    public static Sprite Create(string name, int width, int height, Func<byte[]> pixels, Vector4 border = default) =>
        new(name, new UITexture(width, height, pixels), null, border);

    public override string ToString() => Name;
}
