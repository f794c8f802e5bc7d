/*
 * Paints one 128 × 128 icon for each listed building and registers it in the sprite atlas under
 * the prefixed identifier. Identifiers must match those used for lookup, since the name is the
 * link between them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.Content.Templates;

/// <summary>The timer popup's building icons, "Building_" + the site's identifier: a roof over a wall in the building's colour.</summary>
public static class BuildingSprites
{
    public const string Prefix = "Building_";

    private static readonly (string Id, string Colour)[] Buildings =
    [
        ("Bungalow_1", "#C9A45C"), ("Bungalow_2", "#C9A45C"), ("Bungalow_3", "#C9A45C"), ("Dock", "#A8703A"),
        ("ToiletBlock", "#7FD0E8"), ("WaterPump", "#9AA5B1"), ("Pool", "#5ED3F0"), ("Bar", "#E9C46A"), ("SunbedGroup", "#F4A261"),
    ];

    public static void Register()
    {
        // Later shapes cover earlier ones: the coloured wall sits 6 px inside the white one,
        // leaving a border, then come door and roof. Y grows downwards, so the roof's tip is at
        // 12.
        foreach (var (id, colour) in Buildings)
            SpriteAtlas.Register(new SpritePainter(128, 128)
                .FillRoundedRect(22, 58, 84, 56, 8, Color.White)
                .FillRoundedRect(28, 64, 72, 44, 6, Color.FromHex(colour))
                .FillRect(54, 80, 20, 28, Color.FromHex("#8B5A2B"))
                .FillPolygon(Color.FromHex(colour), new Vector2(10, 62), new Vector2(64, 12), new Vector2(118, 62))
                .ToSprite(Prefix + id));
    }
}
