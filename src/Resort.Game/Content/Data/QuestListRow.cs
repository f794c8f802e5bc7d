namespace Resort.Game.Content.Data;

/// <summary>A quest chain in quests.json: quest asset names in order.</summary>
internal sealed record QuestListRow(string Name, string[] questArray);
