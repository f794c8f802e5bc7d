/*
 * Paints the feedback pictures in code and registers them under the names that FeedbackTemplates
 * uses for its bubble and ring images. Within each sprite later shapes cover earlier ones, so the
 * order of the calls matters.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.Content.Templates;

/// <summary>The pictures of guest feedback: the bubble, its wish icons and the interaction ring.</summary>
public static class FeedbackSprites
{
    public const string Bubble = "Emo_Bubble";
    public const string Drink = "Emo_Drink";
    public const string NoWater = "Emo_NoWater";
    public const string Ring = "Ring";

    public static readonly Color WaterBlue = Color.FromHex("#4FC3F7");
    public static readonly Color DrinkPink = Color.FromHex("#F78FB3");
    public static readonly Color Warning = Color.FromHex("#FF3B30");

    public static void Register()
    {
        // The tail starts at 100, above the circle's lower edge at 58 + 54 = 112, so the two join
        // without a gap.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 58, 54, Color.White)
            .FillPolygon(Color.White, new Vector2(50, 100), new Vector2(78, 100), new Vector2(64, 126))
            .ToSprite(Bubble));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillPolygon(DrinkPink, new Vector2(22, 24), new Vector2(106, 24), new Vector2(64, 70))
            .FillRect(60, 68, 8, 36, Color.FromHex("#B8C0CC"))
            .FillRoundedRect(40, 100, 48, 10, 5, Color.FromHex("#B8C0CC"))
            .FillCircle(92, 26, 12, Color.FromHex("#95E06C"))
            .ToSprite(Drink));
        // The warning stroke is drawn last so that it crosses out the finished drop.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 80, 34, WaterBlue)
            .FillPolygon(WaterBlue, new Vector2(64, 10), new Vector2(34, 68), new Vector2(94, 68))
            .Line(new Vector2(24, 24), new Vector2(104, 104), 12, Warning)
            .ToSprite(NoWater));
        // The ring stays white so images can tint it: the loading bar uses it for both its dark
        // track and green fill.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRing(64, 64, 62, 44, Color.White)
            .ToSprite(Ring));
    }
}
