namespace Engine;

/// <summary>Where the frame loop currently is.</summary>
public enum FramePhase
{
    Idle,
    FrameStart,
    Input,
    FixedStep,
    Update,
    Routines,
    Tweens,
    LateUpdate,
    EndOfFrame,
    DestroyQueue,
    MainThreadQueue,
    Render,
}
