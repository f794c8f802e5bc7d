using System.Reflection;
using Engine.Logging;

namespace Engine;

/// <summary>
/// Code that runs once around the first scene load: before it is built, or after its creation hooks.
/// A hook registered after its moment has passed runs at once.
/// </summary>
public static class LoadHooks
{
    private static LoadHookState State => EngineContext.Current.LoadHooks;
    private static List<Action> Before => State.Before;
    private static List<Action> After => State.After;

    public static void Register(LoadHookTime time, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (HasFired(time))
        {
            Run(hook);
            return;
        }
        (time == LoadHookTime.BeforeFirstSceneLoad ? Before : After).Add(hook);
    }

    /// <summary>Registers every static parameterless method marked <see cref="LoadHookAttribute"/> in the assembly, once.</summary>
    public static void Discover(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!State.Discovered.Add(assembly)) return;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<LoadHookAttribute>() is not { } marker) continue;
                if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                {
                    Debug.LogError($"Load hook {type.FullName}.{method.Name} must be static and take no parameters.");
                    continue;
                }
                Register(marker.Time, method.CreateDelegate<Action>());
            }
        }
    }

    /// <summary>Discovers <paramref name="root"/> and every assembly it references, directly or not, outside the runtime's own.</summary>
    public static void DiscoverFrom(Assembly root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        pending.Enqueue(root);
        seen.Add(root.GetName().Name ?? "");
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            Discover(assembly);
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                var name = reference.Name ?? "";
                if (IsRuntimeAssembly(name) || !seen.Add(name)) continue;
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    Debug.LogWarning($"Load hooks: cannot load assembly {name}: {e.Message}");
                }
            }
        }
    }

    internal static void Fire(LoadHookTime time)
    {
        if (HasFired(time)) return;
        if (time == LoadHookTime.BeforeFirstSceneLoad) State.BeforeFired = true;
        else State.AfterFired = true;
        var hooks = time == LoadHookTime.BeforeFirstSceneLoad ? Before : After;
        var due = hooks.ToArray();
        hooks.Clear();
        foreach (var hook in due) Run(hook);
    }

    private static bool HasFired(LoadHookTime time) =>
        time == LoadHookTime.BeforeFirstSceneLoad ? State.BeforeFired : State.AfterFired;

    private static bool IsRuntimeAssembly(string name) =>
        name is "mscorlib" or "netstandard" or "System"
        || name.StartsWith("System.", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    private static void Run(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Debug.LogException(new HookException($"load hook {hook.Method.DeclaringType?.Name}.{hook.Method.Name}", e));
        }
    }
}
