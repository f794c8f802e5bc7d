namespace Resort.Game.Content.Data;

/// <summary>A list of node templates in gatherables.json.</summary>
internal sealed record TemplateListRow(string Name, string[] allGatherableTemplatesArray);
