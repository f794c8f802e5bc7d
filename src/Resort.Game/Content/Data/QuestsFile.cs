namespace Resort.Game.Content.Data;

/// <summary>
/// The whole of quests.json: the products quests pay, skip conditions, the quest target IDs the island carries,
/// the quests and the chains.
/// </summary>
internal sealed record QuestsFile(ProductRow[] products, SkipConditionRow[] skipConditions, string[] targets, QuestRow[] quests, QuestListRow[] lists);
