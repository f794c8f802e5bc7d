using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.World.Construction;
using Resort.Game.World.Pool;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The finished pool: the basin with its rim and water, the block that keeps the player out of it, and the points
/// and swim area of the guests' swim. The basin is kept off the guests' walks built or not.
/// </summary>
internal static class PoolFurnisher
{
    public static readonly Vector3 PoolPosition = new(17, 0, 15);
    public static readonly Vector2 Basin = new(8f, 5f);
    public const float Rim = 0.5f;
    public const float RimHeight = 0.5f;
    public const float WaterTop = 0.45f;

    /// <summary>
    /// The swimmers' height: the swimming pose lies the body down 0.35 of its height below its feet, and the sand
    /// at 0 hides everything under it, so the feet float above the rim for the body to show in the water.
    /// </summary>
    public const float SwimHeight = 0.7f;

    public static readonly Vector3 EntryPoint = new(11.9f, 0, 15);
    public static readonly Vector3 ExitPoint = new(22.1f, 0, 15);
    public static readonly Vector3 SwimAreaSize = new(7.2f, 1f, 4.2f);

    public static void Furnish(GameObject completed, NavSurface navigation)
    {
        var outer = Basin + new Vector2(2 * Rim);
        navigation.AddObstacle(new NavRect(PoolPosition.X - outer.X / 2f, PoolPosition.Z - outer.Y / 2f, PoolPosition.X + outer.X / 2f, PoolPosition.Z + outer.Y / 2f));
        BuildBasin(completed, outer);

        var blocker = SiteBuilder.Child(completed, "PlayerBlock", new Vector3(0, 0.4f, 0));
        blocker.AddComponent<BoxCollider>().Size = new Vector3(outer.X, 0.8f, outer.Y);

        var pool = completed.AddComponent<PoolBuilding>();
        pool.entryPoint = Point(completed, "EntryPoint", EntryPoint, 90f);
        pool.swimPoint = Point(completed, "SwimPoint", new Vector3(EntryPoint.X + 2f, SwimHeight, PoolPosition.Z), 90f);
        pool.exitPoint = Point(completed, "ExitPoint", ExitPoint, 90f);
        var area = SiteBuilder.Child(completed, "SwimArea", new Vector3(0, SwimHeight, 0));
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = SwimAreaSize;
        pool.swimArea = box;
    }

    /// <summary>Hands the pool's site to the pool inside it, which stays hidden until the site is built.</summary>
    public static void Link(ConstructionSite site)
    {
        foreach (var pool in site.GetComponentsInChildren<PoolBuilding>(true)) pool._constructionSite = site;
    }

    private static void BuildBasin(GameObject completed, Vector2 outer)
    {
        var rimColour = "#F5F7FA";
        foreach (var z in (float[])[-1f, 1f])
            Shapes.Add(completed, "Rim", PrimitiveType.Cube, new Vector3(0, RimHeight / 2f, z * (outer.Y - Rim) / 2f), new Vector3(outer.X, RimHeight, Rim), rimColour);
        foreach (var x in (float[])[-1f, 1f])
            Shapes.Add(completed, "Rim", PrimitiveType.Cube, new Vector3(x * (outer.X - Rim) / 2f, RimHeight / 2f, 0), new Vector3(Rim, RimHeight, Basin.Y), rimColour);
        Shapes.Add(completed, "Floor", PrimitiveType.Cube, new Vector3(0, 0.02f, 0), new Vector3(Basin.X, 0.04f, Basin.Y), "#2A9DBF");
        Shapes.Add(completed, "Water", PrimitiveType.Cube, new Vector3(0, WaterTop / 2f, 0), new Vector3(Basin.X, WaterTop, Basin.Y), Color.FromHex("#5ED3F0").WithAlpha(0.6f));
    }

    private static Transform Point(GameObject completed, string name, Vector3 world, float yaw)
    {
        var point = SiteBuilder.Child(completed, name, Vector3.Zero);
        point.Transform.Position = world;
        point.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return point.Transform;
    }
}
