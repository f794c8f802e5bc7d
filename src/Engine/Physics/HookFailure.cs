using Engine.Logging;

namespace Engine.Physics;

/// <summary>Logs a behaviour hook that threw, with the object's name, so the step can go on.</summary>
internal static class HookFailure
{
    public static void Report(Behaviour behaviour, string hook, Exception exception)
    {
        Debug.LogError($"{hook} on '{behaviour.Name}' ({behaviour.GetType().Name}) threw {exception.GetType().Name}: {exception.Message}");
        Debug.LogException(exception);
    }
}
