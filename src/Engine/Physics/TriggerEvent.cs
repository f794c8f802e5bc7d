/*
 * Queues one pair's phase until Dispatch delivers it to both sides.
 */
namespace Engine.Physics;

internal readonly record struct TriggerEvent(TriggerPhase Phase, Collider First, Collider Second);
