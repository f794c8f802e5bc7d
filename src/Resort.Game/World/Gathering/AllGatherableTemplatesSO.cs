namespace Resort.Game.World.Gathering;

/// <summary>Every node template of the game, in display order.</summary>
public sealed class AllGatherableTemplatesSO
{
    public string Name { get; init; } = "";

    public GatherableNodeTemplate[] allGatherableTemplatesArray = [];
}
