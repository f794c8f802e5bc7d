using Engine;
using Engine.Logging;

namespace Resort.Game.Framework.Services;

/// <summary>
/// The game's registry from a service type to its one live instance. Lookups use the exact type a service
/// registered under: a base class or an interface finds nothing.
/// </summary>
public static class ServiceLocator
{
    // A new engine run starts without the old run's services: their objects are gone with it.
    private static ServiceRegistry Services => EngineContext.Current.Local<ServiceRegistry>();

    public static bool TryToAddService<T>(T serviceToAdd) where T : class
    {
        if (!Services.TryAdd(typeof(T), serviceToAdd))
        {
            Debug.LogError($"{typeof(T).FullName} service is already registered!");
            return false;
        }
        return true;
    }

    public static T? GetService<T>() where T : class
    {
        if (Services.TryGetValue(typeof(T), out var service)) return (T)service;
        Debug.LogError($"There is no service of type: {typeof(T).FullName} returning null!");
        return null;
    }

    public static bool HasService<T>() where T : class => Services.ContainsKey(typeof(T));

    public static void RemoveService<T>(T service) where T : class => Services.Remove(typeof(T));
}
