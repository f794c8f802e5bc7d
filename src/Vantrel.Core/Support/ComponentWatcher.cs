using Engine;

namespace Vantrel.Utility;

/// <summary>
/// Tells others when its engine object is enabled, disabled or destroyed. The enable and disable events are named
/// apart from the component's own <see cref="Behaviour.Enabled"/> switch.
/// </summary>
public class ComponentWatcher : Behaviour
{
    public event Action? Destroyed;

    public event Action? BecameEnabled;

    public event Action? BecameDisabled;

    protected override void OnEnable() => BecameEnabled?.Invoke();

    protected override void OnDisable() => BecameDisabled?.Invoke();

    protected override void OnDestroy() => Destroyed?.Invoke();
}
