/*
 * Paints the interface's icons in code and files each one in SpriteAtlas under a string name.
 * Register is the entry point: it does the general HUD pictures itself, then calls one helper each
 * for item, tool and node icons. Every painted icon follows the same path, a SpritePainter of a
 * fixed pixel size, a chain of shapes, then ToSprite with the name, while panels and slots come
 * from ProceduralSprites. Code that shows a picture refers to it by name, as the inventory slot
 * does with Panel, so Register has to run before that name can be resolved.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.Content.Templates;

/// <summary>The HUD's pictures, painted at start-up and registered by name.</summary>
public static class GameSprites
{
    /// <summary>
    /// These strings are the atlas keys, not just labels: an Image finds its picture by the same
    /// text, so a renamed value must change wherever the name is also written out as a literal.
    /// Tool and node icons have no constant here and are named in their own helpers.
    /// </summary>
    public const string Money = "Money";
    public const string Gear = "Gear";
    public const string Panel = "Panel";
    public const string SwitchOn = "Switch_On";
    public const string SwitchOff = "Switch_Off";
    public const string Close = "Close";
    public const string Star = "Star";
    public const string Knob = "Knob";
    public const string WoodLog = "WoodLog";
    public const string StoneChunk = "StoneChunk";
    public const string Metal = "Metal";
    public const string Plastic = "Plastic";
    public const string Wheel = "Wheel";
    public const string SlotDefault = "Slot_Default";
    public const string SlotCompleted = "Slot_Completed";

    /// <summary>
    /// PanelColor has two uses that should match: it paints the dark parts of the gear and close
    /// icons, and HudTemplates tints the slot background with it.
    /// </summary>
    public static readonly Color PanelColor = Color.FromHex("#1F2A44");
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    /// <summary>
    /// The coin meshes in PoolTemplates repeat these two gold tones as their own hex strings, so a
    /// change here recolours only the painted coin.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldRim = Color.FromHex("#E0A800");

    public static void Register()
    {
        // Shapes are laid down in call order and later ones cover earlier ones, so the larger disc
        // goes first. Here radius 62 under radius 50 leaves a 12 px rim, and the ring from 40 to
        // 34 is drawn on top of the gold.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 64, 62, GoldRim)
            .FillCircle(64, 64, 50, Gold)
            .FillRing(64, 64, 40, 34, GoldRim)
            .ToSprite(Money));
        // The gear's hole is a disc in PanelColor, not a transparent cut, so it blends in only on
        // a background of that colour.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillStar(64, 64, 60, 46, 8, Color.White)
            .FillCircle(64, 64, 46, Color.White)
            .FillCircle(64, 64, 20, PanelColor)
            .ToSprite(Gear));
        // Panel is given no colour here; its user supplies one, as HudTemplates does through the
        // Image's Color.
        SpriteAtlas.Register(ProceduralSprites.RoundedRect(Panel, 24));
        SpriteAtlas.Register(ProceduralSprites.RoundedRect(SlotDefault, 16, Color.FromHex("#2E3B5E")));
        SpriteAtlas.Register(ProceduralSprites.RoundedRect(SlotCompleted, 16, Color.FromHex("#2F7A4A")));
        // A corner radius of 40 on an 80 px high shape rounds the ends into full half circles. The
        // knob of radius 32 at x 120 ends at 152, which leaves the same 8 px gap at the side as
        // above and below; the off picture mirrors it at x 40.
        SpriteAtlas.Register(new SpritePainter(160, 80)
            .FillRoundedRect(0, 0, 160, 80, 40, Color.FromHex("#4CD964"))
            .FillCircle(120, 40, 32, Color.White)
            .ToSprite(SwitchOn));
        SpriteAtlas.Register(new SpritePainter(160, 80)
            .FillRoundedRect(0, 0, 160, 80, 40, Color.FromHex("#8A93A6"))
            .FillCircle(40, 40, 32, Color.White)
            .ToSprite(SwitchOff));
        SpriteAtlas.Register(new SpritePainter(96, 96)
            .FillCircle(48, 48, 47, Accent)
            .Line(new Vector2(30, 30), new Vector2(66, 66), 10, PanelColor)
            .Line(new Vector2(66, 30), new Vector2(30, 66), 10, PanelColor)
            .ToSprite(Close));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillStar(64, 64, 62, 28, 5, Accent)
            .ToSprite(Star));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 64, 62, Color.White)
            .ToSprite(Knob));
        RegisterItemIcons();
        RegisterToolIcons();
        RegisterNodeIcons();
    }

    private static void RegisterItemIcons()
    {
        // The cut end spans x 76 to 112 and y 46 to 82, which keeps it 2 px inside the log's
        // outline (x 14 to 114, y 44 to 84).
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRoundedRect(14, 44, 100, 40, 20, Color.FromHex("#9C6B3F"))
            .FillCircle(94, 64, 18, Color.FromHex("#D9B38C"))
            .FillRing(94, 64, 18, 12, Color.FromHex("#7A4E26"))
            .ToSprite(WoodLog));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(60, 70, 46, Color.FromHex("#8C8C8C"))
            .FillCircle(80, 50, 26, Color.FromHex("#A6A6A6"))
            .ToSprite(StoneChunk));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRect(22, 34, 84, 60, Color.FromHex("#7D7F86"))
            .FillRect(22, 34, 84, 14, Color.FromHex("#B8C0CC"))
            .ToSprite(Metal));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRoundedRect(44, 14, 40, 100, 20, Color.FromHex("#4EA8DE"))
            .FillRect(54, 6, 20, 14, Color.FromHex("#2F7FB0"))
            .ToSprite(Plastic));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 64, 58, Color.FromHex("#333333"))
            .FillCircle(64, 64, 24, Color.FromHex("#B8C0CC"))
            .ToSprite(Wheel));
    }

    private static void RegisterToolIcons()
    {
        // One head colour per hammer level: the array's length sets how many icons exist, so
        // adding a colour adds a level.
        string[] heads = ["#A8703A", "#8C8C8C", "#B8C0CC", "#FFD23F"];
        // Levels count from 1 while the array counts from 0, hence level - 1: Tool_Hammer_1 takes
        // the first colour and Tool_Hammer_4 the last.
        for (var level = 1; level <= heads.Length; level++)
            SpriteAtlas.Register(new SpritePainter(128, 128)
                .Line(new Vector2(40, 112), new Vector2(76, 40), 14, Color.FromHex("#7A4E26"))
                .FillRoundedRect(34, 14, 80, 40, 8, Color.FromHex(heads[level - 1]))
                .ToSprite("Tool_Hammer_" + level));
    }

    private static void RegisterNodeIcons()
    {
        // Y grows downward in these pictures: the trunk runs from 50 to 124 and the crown is
        // centred above it at 40. The crown reaches down to 76 and is painted second, so it hides
        // the trunk's upper end.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRect(56, 50, 16, 74, Color.FromHex("#9C6B3F"))
            .FillCircle(64, 40, 36, Color.FromHex("#3FAE49"))
            .ToSprite("Node_PalmTree"));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(44, 74, 32, Color.FromHex("#4C9A2A"))
            .FillCircle(84, 74, 32, Color.FromHex("#4C9A2A"))
            .FillCircle(64, 50, 32, Color.FromHex("#5DB33A"))
            .ToSprite("Node_Bush"));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRect(24, 60, 50, 44, Color.FromHex("#F94144"))
            .FillRoundedRect(80, 36, 24, 68, 12, Color.FromHex("#4EA8DE"))
            .ToSprite("Node_BeachLitter"));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 72, 50, Color.FromHex("#8C8C8C"))
            .ToSprite("Node_Rock"));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRect(20, 70, 60, 36, Color.FromHex("#7D7F86"))
            .FillRect(56, 44, 52, 30, Color.FromHex("#B5651D"))
            .ToSprite("Node_ScrapPile"));
        // The wheels start at y 80 while the box ends at 88, so they overlap it by 8 px and need
        // to be painted after it.
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillRect(16, 40, 96, 48, Color.FromHex("#8B5E3C"))
            .FillCircle(36, 96, 16, Color.FromHex("#333333"))
            .FillCircle(92, 96, 16, Color.FromHex("#333333"))
            .ToSprite("Node_OldCart"));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 72, 50, Color.FromHex("#E8857A"))
            .FillCircle(84, 52, 22, Color.FromHex("#F2A59B"))
            .ToSprite("Node_CoralBoulder"));
    }
}
