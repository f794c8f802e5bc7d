/*
 * Paints the quest pictures in code and registers them in the sprite atlas under fixed string
 * names. One table of words and colours drives both the badges that are painted and the names that
 * are listed, so a new row reaches both. UI elements ask for a picture by its name, and a name has
 * a picture behind it only once Register has run.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.Content.Templates;

/// <summary>The quest card's pictures: one badge per quest icon word, the done tick, the info button and the tutorial hand.</summary>
public static class QuestSprites
{
    public const string IconPrefix = "Quest_";
    public const string Done = "Quest_Done";
    public const string Info = "Quest_Info";
    public const string Hand = "Tutorial_Hand";

    /// <summary>
    /// A word must be unique and must not be "Done" or "Info", because the prefix would then give
    /// its badge the same name as one of the fixed pictures.
    /// </summary>
    private static readonly (string Word, string Colour)[] Icons =
    [
        ("Move", "#3A86FF"), ("Clear", "#4C9A2A"), ("Bungalow", "#C9A45C"), ("Dock", "#A8703A"), ("CheckIn", "#E76F51"),
        ("Coins", "#E0A800"), ("Clean", "#4ECDC4"), ("Hammer", "#8C8C8C"), ("Timer", "#F94144"), ("Toilet", "#7FD0E8"),
        ("Paper", "#B8C0CC"), ("Water", "#4FC3F7"), ("Pool", "#5ED3F0"), ("Bar", "#E9C46A"), ("Sunbed", "#F4A261"),
        ("Drink", "#F78FB3"), ("Staff", "#A78BFA"),
    ];

    /// <summary>
    /// Gives 20 names: the 17 prefixed words, starting with "Quest_Move", then the three fixed
    /// ones. The query runs again on each enumeration.
    /// </summary>
    public static IEnumerable<string> Names => Icons.Select(i => IconPrefix + i.Word).Append(Done).Append(Info).Append(Hand);

    public static void Register()
    {
        // The white disc of radius 62 under the coloured one of 54 leaves a white rim 8 pixels
        // wide. The star is the same on each badge, so colour alone tells them apart.
        foreach (var (word, colour) in Icons)
            SpriteAtlas.Register(new SpritePainter(128, 128)
                .FillCircle(64, 64, 62, Color.White)
                .FillCircle(64, 64, 54, Color.FromHex(colour))
                .FillStar(64, 64, 34, 15, 5, Color.White)
                .ToSprite(IconPrefix + word));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 64, 62, Color.FromHex("#4CD964"))
            .Line(new Vector2(34, 66), new Vector2(56, 88), 14, Color.White)
            .Line(new Vector2(56, 88), new Vector2(96, 40), 14, Color.White)
            .ToSprite(Done));
        SpriteAtlas.Register(new SpritePainter(96, 96)
            .FillCircle(48, 48, 47, GameSprites.Accent)
            .FillCircle(48, 26, 7, GameSprites.PanelColor)
            .FillRoundedRect(42, 40, 12, 34, 5, GameSprites.PanelColor)
            .ToSprite(Info));
        // The finger covers y 8 to 98 and the palm y 70 to 154, so they overlap by 28 pixels and
        // read as one white shape.
        SpriteAtlas.Register(new SpritePainter(128, 160)
            .FillRoundedRect(46, 8, 36, 90, 18, Color.White)
            .FillRoundedRect(26, 70, 80, 84, 30, Color.White)
            .ToSprite(Hand));
    }
}
