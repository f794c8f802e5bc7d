using Engine.Assets;

namespace Engine.UIToolkit;

/// <summary>A small white tick, drawn once per run, for check marks that are tinted by style.</summary>
internal sealed class CheckmarkTexture
{
    private const int Size = 16;
    private Texture2D? _texture;

    public static Texture2D Get() => EngineContext.Current.Local<CheckmarkTexture>().GetOrDraw();

    private Texture2D GetOrDraw()
    {
        if (_texture is not null) return _texture;
        var texture = new Texture2D(Size, Size) { Name = "Checkmark", FilterMode = FilterMode.Bilinear };
        texture.Fill(Color.Clear);
        // Two strokes: down-right from (3, 8) to (6, 11), then up-right to (13, 4).
        for (var t = 0f; t <= 1f; t += 0.02f)
        {
            Dot(texture, 3 + 3 * t, 8 + 3 * t);
            Dot(texture, 6 + 7 * t, 11 - 7 * t);
        }
        _texture = texture;
        return texture;
    }

    private static void Dot(Texture2D texture, float x, float y)
    {
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        {
            var px = (int)MathF.Round(x) + dx;
            var py = (int)MathF.Round(y) + dy;
            if (px is >= 0 and < Size && py is >= 0 and < Size) texture.SetPixel(px, py, Color.White);
        }
    }
}
