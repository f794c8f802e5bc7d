using System.Numerics;

namespace Engine.UI;

/// <summary>Ready-made shapes for panels, bars and badges.</summary>
public static class ProceduralSprites
{
    /// <summary>A white rounded rectangle whose corners stay round when drawn sliced at any size.</summary>
    public static Sprite RoundedRect(string name, int radius, Color? color = null)
    {
        var size = radius * 2 + 2;
        return new SpritePainter(size, size)
            .FillRoundedRect(0, 0, size, size, radius, color ?? Color.White)
            .ToSprite(name, new Vector4(radius, radius, radius, radius));
    }

    public static Sprite Circle(string name, int diameter, Color? color = null) =>
        new SpritePainter(diameter, diameter)
            .FillCircle(diameter * 0.5f, diameter * 0.5f, diameter * 0.5f, color ?? Color.White)
            .ToSprite(name);

    public static Sprite Ring(string name, int diameter, float thickness, Color? color = null) =>
        new SpritePainter(diameter, diameter)
            .FillRing(diameter * 0.5f, diameter * 0.5f, diameter * 0.5f, diameter * 0.5f - thickness, color ?? Color.White)
            .ToSprite(name);
}
