namespace Resort.Game.Content.Data;

/// <summary>One reward of a quest in quests.json.</summary>
internal sealed record QuestRewardRow(string gameProduct, int amount);
