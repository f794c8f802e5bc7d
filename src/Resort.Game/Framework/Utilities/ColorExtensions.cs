using System.Globalization;
using Engine;

namespace Resort.Game.Framework.Utilities;

public static class ColorExtensions
{
    public static Color ChangeAlpha(this Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Six hexadecimal digits of red, green and blue, without alpha, as rich-text colour tags take them.</summary>
    public static string ToHexRgb(this Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}");

    private static int Channel(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
