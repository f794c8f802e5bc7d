using System.Numerics;
using Engine.Navigation;

namespace Resort.Game.Content.Scenes;

/// <summary>The sand: the superellipse (|x|/33)^4 + (|z-8|/28)^4 ≤ 1, and the walkable ground made from it.</summary>
public static class IslandShape
{
    public const float HalfWidth = 33f;
    public const float HalfDepth = 28f;
    public const float CentreZ = 8f;
    public const float Exponent = 4f;
    public const float WalkableInset = 0.8f;

    public static readonly NavSuperellipse Sand = new(0f, CentreZ, HalfWidth, HalfDepth, Exponent);

    /// <summary>Guests walk the sand shrunk by 0.8 and the pier.</summary>
    public static readonly NavShape[] WalkableAreas = [Sand.Shrink(WalkableInset), new NavRect(-1.3f, -30.5f, 1.3f, -19f)];

    public static bool IsWalkable(Vector3 position)
    {
        var flat = new Vector2(position.X, position.Z);
        foreach (var area in WalkableAreas)
            if (area.Contains(flat)) return true;
        return false;
    }

    /// <summary>The point of the sand's edge at parameter <paramref name="angle"/> (radians, 0 east, counter-clockwise).</summary>
    public static Vector2 EdgePoint(float angle)
    {
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        return new Vector2(
            HalfWidth * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / Exponent),
            CentreZ + HalfDepth * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 2f / Exponent));
    }
}
