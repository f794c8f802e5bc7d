namespace Resort.Game.Content.Data;

/// <summary>A game product in quests.json: an amount of a currency.</summary>
internal sealed record ProductRow(string Name, string currency);
