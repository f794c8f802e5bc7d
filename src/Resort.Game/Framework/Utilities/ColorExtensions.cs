using Engine;

namespace Resort.Game.Framework.Utilities;

public static class ColorExtensions
{
    public static Color ChangeAlpha(this Color color, float alpha) => color.WithAlpha(alpha);
}
