/*
 * Selects which trigger callback both colliders of a pair receive.
 */
namespace Engine.Physics;

internal enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
