/*
 * Owns the event-system object from Initialize to Deinitialize, and keeps it across scene loads.
 */
using Engine;
using Vantrel.Logging;

namespace Vantrel.Input;

/// <summary>Creates the persistent "Event System" object at start, unless the "inputConfig" node says not to.</summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public class InputService : CoreService, IInputService
{
    public const string EventSystemObjectName = "Event System";

    private InputEventSystem? eventSystem;

    /// <summary>
    /// The engine may destroy the component while this field still refers to it, so a dead one is
    /// reported as null.
    /// </summary>
    public InputEventSystem? EventSystem => EngineObject.IsAlive(eventSystem) ? eventSystem : null;

    protected override void Initialize()
    {
        // Without a configuration or node the defaults apply, and the object is created.
        var config = Core.Config?.GetConfigNode<InputConfig>(InputConfig.ConfigKey) ?? new InputConfig();
        if (!config.createEventSystem)
            return;
        var holder = new GameObject(EventSystemObjectName);
        EngineObject.DontDestroyOnLoad(holder);
        eventSystem = holder.AddComponent<InputEventSystem>();
    }

    protected override void Deinitialize()
    {
        // Reads the property, not the field, so an object already destroyed is skipped.
        if (EventSystem is { } system)
            EngineObject.Destroy(system.GameObject);
        eventSystem = null;
    }
}
