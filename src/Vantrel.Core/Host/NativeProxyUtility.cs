using System.Numerics;
using Engine;

namespace Vantrel.Utility;

/// <summary>
/// Named engine objects that receive messages from Android platform classes, which address them by object name.
/// They live under one parent that survives scene loads; one component per type and name is registered.
/// Main thread only.
/// </summary>
public static class NativeProxyUtility
{
    public const string ParentObjectName = "NativeProxyParent";

    // Engine objects do not outlive their engine run; neither do the references to them.
    private static NativeProxyRegistry Registry => EngineContext.Current.Local<NativeProxyRegistry>();
    private static Dictionary<Type, Dictionary<string, Component>> Proxies => Registry.Proxies;

    public static T GetOrAddNativeProxy<T>(string name) where T : Component =>
        GetOrAddNativeProxy<T>(name, null, []);

    public static T GetOrAddNativeProxy<T>(string name, Action<T, Component[]>? initializer) where T : Component =>
        GetOrAddNativeProxy(name, initializer, []);

    /// <summary>
    /// The registered proxy, or a new one: its object is built inactive, so the initializer sees every component
    /// before any of their creation hooks run on activation.
    /// </summary>
    public static T GetOrAddNativeProxy<T>(string name, Action<T, Component[]>? initializer, params Type[] additionalComponents)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(name);
        if (GetNativeProxy<T>(name) is { } existing)
            return existing;

        var proxyObject = new GameObject(name);
        proxyObject.SetActive(false);
        var component = (T)proxyObject.AddComponent(typeof(T));
        foreach (var type in additionalComponents)
            proxyObject.AddComponent(type);
        proxyObject.Transform.SetParent(Parent().Transform, false);
        proxyObject.Transform.LocalPosition = Vector3.Zero;

        if (!Proxies.TryGetValue(typeof(T), out var byName))
            Proxies[typeof(T)] = byName = new Dictionary<string, Component>(StringComparer.Ordinal);
        byName[name] = component;
        initializer?.Invoke(component, proxyObject.GetComponents<Component>());
        proxyObject.SetActive(true);
        return component;
    }

    /// <summary>The registered proxy of this type and name; a destroyed one counts as absent.</summary>
    public static T? GetNativeProxy<T>(string name) where T : Component
    {
        if (name is null || !Proxies.TryGetValue(typeof(T), out var byName) || !byName.TryGetValue(name, out var component))
            return null;
        if (EngineObject.IsAlive(component) && EngineObject.IsAlive(component.GameObject))
            return (T)component;
        byName.Remove(name);
        return null;
    }

    public static void RemoveNativeProxy<T>(string name) where T : Component
    {
        if (name is null || !Proxies.TryGetValue(typeof(T), out var byName) || !byName.Remove(name, out var component))
            return;
        if (EngineObject.IsAlive(component))
            EngineObject.Destroy(component.GameObject);
    }

    private static GameObject Parent()
    {
        var registry = Registry;
        if (EngineObject.IsAlive(registry.Parent))
            return registry.Parent!;
        var parent = new GameObject(ParentObjectName);
        registry.Parent = parent;
        parent.Transform.Position = Vector3.Zero;
        parent.Transform.Rotation = Quaternion.Identity;
        EngineObject.DontDestroyOnLoad(parent);
        return parent;
    }
}
