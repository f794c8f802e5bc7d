namespace Engine;

/// <summary>
/// An engine area (physics, tweens, input, UI, rendering...) that takes part in the frame.
/// Every phase has an empty default, so a system implements only the phases it needs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Systems run in ascending order within each phase; equal orders keep registration order.</summary>
    int Order => 0;

    /// <summary>Start of the frame, before any fixed step: read devices.</summary>
    void OnInput() { }

    /// <summary>Each fixed step, before the behaviours' FixedUpdate: physics and triggers.</summary>
    void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>Each fixed step, after the behaviours' FixedUpdate.</summary>
    void OnAfterFixedUpdate(float fixedDeltaTime) { }

    /// <summary>After the behaviours' Update, before routines resume.</summary>
    void OnUpdate() { }

    /// <summary>After routines, before LateUpdate: tweens and timers.</summary>
    void OnTweens() { }

    /// <summary>After the behaviours' LateUpdate: cameras and anything that follows moved objects.</summary>
    void OnLateUpdate() { }

    /// <summary>Last phase of the frame, after the destroy and main-thread queues.</summary>
    void OnRender() { }

    /// <summary>The system was removed, or the engine was reset: drop all state.</summary>
    void OnRemoved() { }
}
