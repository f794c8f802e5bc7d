using Resort.Game.Framework.Pools;

namespace Resort.Game.Content.Data;

/// <summary>
/// One node kind in gatherables.json: its data, and the template of the same name made from a look with the
/// kind's icon, whether it comes back and the sound collection its hits play.
/// </summary>
internal sealed record NodeRow(
    string Name,
    string ObjectName,
    string look,
    PoolKey DropItemKey,
    int MaxHealth = 3,
    float RespawnTime = 5f,
    int RequiredToolLevel = 1,
    int DropCount = 1,
    PoolKey HitVfxKey = PoolKey.None,
    bool respawn = true,
    string? sprite = null,
    string? hitSound = null);
