using Engine;
using Engine.UI;

namespace Vantrel.Input;

/// <summary>The event-system component: while it lives, the engine routes the pointer to UI every frame.</summary>
public class InputEventSystem : Behaviour
{
    protected override void Awake() => UIEngineSystem.EnsureInstalled();

    protected override void OnEnable() => UIEngineSystem.EnsureInstalled();
}
