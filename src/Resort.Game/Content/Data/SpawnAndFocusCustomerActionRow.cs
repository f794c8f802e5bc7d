/*
 * Carries the values QuestsContent checks and copies into a SpawnAndFocusCustomerAction.
 */
using Resort.Game.Framework.Pools;

namespace Resort.Game.Content.Data;

internal sealed record SpawnAndFocusCustomerActionRow(PoolKey customerPoolKey, string spawnPointID, float focusDuration) : QuestActionRow;
