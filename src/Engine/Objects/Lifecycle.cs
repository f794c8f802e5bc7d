namespace Engine;

/// <summary>Drives creation, enable, start, disable and destroy hooks. Placeholder until the frame loop lands.</summary>
internal static class Lifecycle
{
    internal static void ObjectCreated(GameObject gameObject) { }

    internal static void ComponentAdded(Component component) { }

    internal static void ActiveChanged(GameObject gameObject, bool active) { }

    internal static void EnabledChanged(Behaviour behaviour) { }

    internal static void QueueDestroy(EngineObject obj, float delaySeconds) { }
}
