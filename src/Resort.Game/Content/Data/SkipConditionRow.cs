namespace Resort.Game.Content.Data;

/// <summary>A skip condition in quests.json.</summary>
internal sealed record SkipConditionRow(string Name, string ID);
