using Resort.Game.World.Resources;

namespace Resort.Game.Framework.Quests;

/// <summary>One reward a quest pays at completion.</summary>
public sealed record QuestReward(BaseGameProductSO gameProduct, int amount);
