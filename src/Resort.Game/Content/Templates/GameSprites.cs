using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.Content.Templates;

/// <summary>The HUD's pictures, painted at start-up and registered by name.</summary>
public static class GameSprites
{
    public const string Money = "Money";
    public const string Gear = "Gear";
    public const string Panel = "Panel";
    public const string SwitchOn = "Switch_On";
    public const string SwitchOff = "Switch_Off";
    public const string Close = "Close";

    public static readonly Color PanelColor = Color.FromHex("#1F2A44");
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldRim = Color.FromHex("#E0A800");

    public static void Register()
    {
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillCircle(64, 64, 62, GoldRim)
            .FillCircle(64, 64, 50, Gold)
            .FillRing(64, 64, 40, 34, GoldRim)
            .ToSprite(Money));
        SpriteAtlas.Register(new SpritePainter(128, 128)
            .FillStar(64, 64, 60, 46, 8, Color.White)
            .FillCircle(64, 64, 46, Color.White)
            .FillCircle(64, 64, 20, PanelColor)
            .ToSprite(Gear));
        SpriteAtlas.Register(ProceduralSprites.RoundedRect(Panel, 24));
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
    }
}
