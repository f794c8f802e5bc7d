using Engine;

namespace Resort.Game.World.Tools;

/// <summary>The tool model and icon of one level.</summary>
public sealed class ToolEntry
{
    public int Level;
    public GameObject? ToolObject;
    public string? ToolSprite;
}
