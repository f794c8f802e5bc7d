namespace Engine;

/// <summary>The routines of one engine context: those resumed each frame and those waiting for its end.</summary>
internal sealed class RoutineState
{
    public readonly List<Routine> Running = new();
    public List<Routine> EndOfFrame = new();
    public List<Routine> EndOfFrameSpare = new();
}
