namespace Resort.Game.Content.Data;

/// <summary>One phase of a multi-phase quest in quests.json.</summary>
internal sealed record QuestPhaseRow(string targetPointID, string? phaseAdvanceEvent);
