/*
 * Names the hook that Lifecycle.Invoke is to call on a behaviour.
 */
namespace Engine;

internal enum BehaviourHook
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnGUI,
    OnDisable,
    OnDestroy,
}
