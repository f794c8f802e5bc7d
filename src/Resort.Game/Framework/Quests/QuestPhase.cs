using Resort.Game.Framework.Events;

namespace Resort.Game.Framework.Quests;

/// <summary>One step of a multi-phase quest: where it points and the event that moves it on.</summary>
public sealed record QuestPhase(string targetPointID, GameEvent? phaseAdvanceEvent);
