/*
 * Names what a paused routine waits for; RoutineScheduler sets and tests it.
 */
namespace Engine;

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Custom,
    Routine,
}
