namespace Resort.Game.Framework.Quests;

/// <summary>A quest that completes through its progress events, its skip condition or a completing action.</summary>
public sealed class GeneralQuestSO : BaseQuestSO;
