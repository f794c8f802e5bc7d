using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Resort.Game.Content.Templates;

/// <summary>The hammer held in the player's hand at each tool level: a wooden handle and a head of wood, stone, iron or gold.</summary>
public static class ToolTemplates
{
    public static readonly IReadOnlyDictionary<string, string> HeadColours = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Hammer_Wood"] = "#A8703A",
        ["Hammer_Stone"] = "#8C8C8C",
        ["Hammer_Iron"] = "#B8C0CC",
        ["Hammer_Gold"] = "#FFD23F",
    };

    public static IEnumerable<Template> Create() => HeadColours.Select(pair => new Template(pair.Key, root =>
    {
        Shapes.Add(root, "Handle", PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.07f, 0.6f, 0.07f), "#7A4E26");
        Shapes.Add(root, "Head", PrimitiveType.Cube, new Vector3(0, 0.58f, 0), new Vector3(0.32f, 0.16f, 0.16f), pair.Value);
    }));
}
