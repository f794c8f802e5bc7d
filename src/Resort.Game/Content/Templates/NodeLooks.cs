/*
 * Builds the visible shapes of resource nodes, one child object per damage stage. NodeTemplates
 * calls Build with a look's name; the Looks table picks the recipe, which runs Stage once for each
 * step, and Stage creates the object and lets a shape method fill it. The returned list becomes
 * the node's visual parts, so its order carries meaning. Shape methods take size and piece counts,
 * which lets a broken stage reuse the intact one's code with smaller numbers.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Resort.Game.Content.Templates;

/// <summary>
/// The damage stages of each node look, built under a node's visual root: the first is the most broken, the
/// last the intact node.
/// </summary>
public static class NodeLooks
{
    /// <summary>
    /// The node icons in GameSprites write several of these colours out again as literals, so a
    /// change here doesn't reach them.
    /// </summary>
    private const string Trunk = "#9C6B3F";
    private const string Frond = "#3FAE49";
    private const string Leaf = "#4C9A2A";
    private const string Stone = "#8C8C8C";
    private const string Coral = "#E8857A";
    private const string Scrap = "#7D7F86";
    private const string Rust = "#B5651D";
    private const string Bottle = "#4EA8DE";
    private const string Crate = "#F94144";
    private const string CartWood = "#8B5E3C";
    private const string Tyre = "#333333";

    /// <summary>
    /// Keys are matched by exact case. Within an entry the stages must stay in order from most
    /// broken to intact: Palm goes from a stump of 0.6 without fronds, through 1.6 with two, to 3
    /// with five.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject, List<GameObject>>> Looks = new(StringComparer.Ordinal)
    {
        ["Palm"] = root => [Stage(root, "Stump", s => Palm(s, 0.6f, 0)), Stage(root, "HalfPalm", s => Palm(s, 1.6f, 2)), Stage(root, "Palm", s => Palm(s, 3f, 5))],
        ["Bush"] = root => [Stage(root, "SmallBush", s => Bush(s, 0.6f, 2)), Stage(root, "Bush", s => Bush(s, 1f, 3))],
        ["Litter"] = root => [Stage(root, "Bottle", Bottles), Stage(root, "Pile", LitterPile)],
        ["Rock"] = root => [Stage(root, "Pebble", s => Boulder(s, 0.5f, Stone, 1)), Stage(root, "Rock", s => Boulder(s, 1f, Stone, 2))],
        ["Scrap"] = root => [Stage(root, "Bits", s => ScrapPile(s, 0.5f, 2)), Stage(root, "Pile", s => ScrapPile(s, 1f, 4))],
        ["Cart"] = root => [Stage(root, "Axle", Axle), Stage(root, "Cart", Cart)],
        ["Coral"] = root => [Stage(root, "Chunk", s => Boulder(s, 0.5f, Coral, 1)), Stage(root, "Split", s => Boulder(s, 0.8f, Coral, 2)), Stage(root, "Boulder", s => Boulder(s, 1.2f, Coral, 3))],
    };

    /// <summary>
    /// Read straight from the table, so a new entry shows up here and in Has without further work.
    /// </summary>
    public static IEnumerable<string> Names => Looks.Keys;

    /// <summary>
    /// Build indexes the table directly and throws for an unknown look, so a name from outside can
    /// be checked here first.
    /// </summary>
    public static bool Has(string name) => Looks.ContainsKey(name);

    /// <summary>Builds the stages of <paramref name="look"/> under <paramref name="visualRoot"/>.</summary>
    public static List<GameObject> Build(string look, GameObject visualRoot) => Looks[look](visualRoot);

    /// <summary>
    /// The stage is attached to the root before it is filled, and its local placement stays at the
    /// root's origin, so shape methods can work in coordinates measured from the node's foot.
    /// </summary>
    private static GameObject Stage(GameObject root, string name, Action<GameObject> build)
    {
        var stage = new GameObject(name);
        stage.Transform.SetParent(root.Transform, false);
        build(stage);
        return stage;
    }

    private static void Palm(GameObject stage, float height, int fronds)
    {
        var trunk = Shapes.Add(stage, "Trunk", PrimitiveType.Cylinder, new Vector3(0, height / 2f, 0), new Vector3(0.4f, height, 0.4f), Trunk);
        // The slight tilt leans the trunk's top toward +z, the same side to which the crown is
        // shifted below.
        trunk.Transform.LocalEulerAngles = new Vector3(6, 0, 0);
        for (var i = 0; i < fronds; i++)
        {
            // Spreads the fronds evenly: five give steps of 72 degrees. With zero fronds the loop
            // body never runs, so the division isn't reached.
            var yaw = i * (360f / fronds);
            var frond = Shapes.Add(stage, "Frond", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f, 0.2f, 2.2f), Frond);
            frond.Transform.LocalRotation = EulerMath.FromEuler(15f, yaw, 0);
            // Only yaw is used for the offset, while the rotation above also has a pitch of 15
            // degrees. The frond centres therefore lie on a level circle of radius 0.9 around the
            // crown, and just the fronds themselves tilt.
            frond.Transform.LocalPosition = new Vector3(0, height + 0.05f, 0.3f) + Vector3.Transform(new Vector3(0, 0, 0.9f), EulerMath.FromEuler(0, yaw, 0));
        }
    }

    private static void Bush(GameObject stage, float size, int balls)
    {
        for (var i = 0; i < balls; i++)
        {
            // Places the balls evenly on a circle: two sit opposite each other, three stand 120
            // degrees apart. Radius, height and ball size all scale with size, so the bush keeps
            // its proportions.
            var offset = Vector3.Transform(new Vector3(0.35f * size, 0, 0), EulerMath.FromEuler(0, i * (360f / balls), 0));
            Shapes.Add(stage, "Leaves", PrimitiveType.Sphere, offset + new Vector3(0, 0.45f * size, 0), new Vector3(0.9f * size), Leaf);
        }
    }

    private static void Bottles(GameObject stage)
    {
        var bottle = Shapes.Add(stage, "Bottle", PrimitiveType.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(0.2f, 0.45f, 0.2f), Bottle);
        // Lays the upright cylinder on its side, along x.
        bottle.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }

    private static void LitterPile(GameObject stage)
    {
        Shapes.Add(stage, "Crate", PrimitiveType.Cube, new Vector3(0.2f, 0.25f, 0.1f), new Vector3(0.6f, 0.5f, 0.5f), Crate);
        Shapes.Add(stage, "Bottle", PrimitiveType.Cylinder, new Vector3(-0.35f, 0.25f, -0.1f), new Vector3(0.2f, 0.5f, 0.2f), Bottle);
        Shapes.Add(stage, "Bottle", PrimitiveType.Cylinder, new Vector3(-0.1f, 0.2f, 0.35f), new Vector3(0.18f, 0.4f, 0.18f), Bottle);
    }

    /// <summary>
    /// Lumps are cumulative: the first is always built, 2 adds one, 3 or more adds both. Positions
    /// and scales are multiplied by the same size, so a pebble is a true miniature of the rock's
    /// main lump.
    /// </summary>
    private static void Boulder(GameObject stage, float size, string colour, int lumps)
    {
        Shapes.Add(stage, "Lump", PrimitiveType.Sphere, new Vector3(0, 0.45f * size, 0), new Vector3(1.6f, 1.1f, 1.4f) * size, colour);
        if (lumps > 1) Shapes.Add(stage, "Lump", PrimitiveType.Sphere, new Vector3(0.6f, 0.3f, 0.4f) * size, new Vector3(1f, 0.7f, 0.9f) * size, colour);
        if (lumps > 2) Shapes.Add(stage, "Lump", PrimitiveType.Sphere, new Vector3(-0.5f, 0.35f, -0.3f) * size, new Vector3(0.9f, 0.8f, 0.8f) * size, colour);
    }

    private static void ScrapPile(GameObject stage, float size, int pieces)
    {
        for (var i = 0; i < pieces; i++)
        {
            // Pieces step along x, rise a little each time and alternate in depth and colour. With
            // four pieces at size 1, x runs -0.6, -0.3, 0, 0.3 and y from 0.2 to 0.35.
            var piece = Shapes.Add(stage, "Scrap", PrimitiveType.Cube, new Vector3((i - pieces / 2f) * 0.3f, 0.2f + i * 0.05f, (i % 2) * 0.25f) * size,
                new Vector3(0.6f, 0.3f, 0.4f) * size, i % 2 == 0 ? Scrap : Rust);
            // The turn grows with the index instead of being random, so a pile looks the same each
            // time: piece 0 lies level, piece 3 gets 30, 105 and 45 degrees.
            piece.Transform.LocalEulerAngles = new Vector3(10 * i, 35 * i, 15 * i);
        }
    }

    private static void Axle(GameObject stage)
    {
        var axle = Shapes.Add(stage, "Axle", PrimitiveType.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.12f, 1.4f, 0.12f), CartWood);
        axle.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }

    private static void Cart(GameObject stage)
    {
        Shapes.Add(stage, "Box", PrimitiveType.Cube, new Vector3(0, 0.75f, 0), new Vector3(1.2f, 0.6f, 1.6f), CartWood);
        // The box is 1.2 wide, so its sides are at 0.6; a wheel 0.1 thick centred at 0.65 sits
        // flush against the outside.
        foreach (var x in (float[])[-0.65f, 0.65f])
            foreach (var z in (float[])[-0.55f, 0.55f])
            {
                var wheel = Shapes.Add(stage, "Wheel", PrimitiveType.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.6f, 0.1f, 0.6f), Tyre);
                // Stands the flat disc upright with its axis along x, like the axle in the broken
                // stage.
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            }
    }
}
