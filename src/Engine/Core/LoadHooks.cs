using System.Collections.Concurrent;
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

    // The hooks each assembly declares, looked up once per process: a program may look them up on a worker first.
    private static readonly ConcurrentDictionary<Assembly, Lazy<DeclaredHook[]>> Declared = new();

    /// <summary>Registers every static parameterless method marked <see cref="LoadHookAttribute"/> in the assembly, once.</summary>
    public static void Discover(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!State.Discovered.Add(assembly)) return;
        foreach (var hook in DeclaredIn(assembly))
        {
            if (hook.Method.GetParameters().Length != 0 || hook.Method.ContainsGenericParameters)
            {
                Debug.LogError($"Load hook {hook.Method.DeclaringType?.FullName}.{hook.Method.Name} must be static and take no parameters.");
                continue;
            }
            Register(hook.Time, hook.Method.CreateDelegate<Action>());
        }
    }

    /// <summary>Discovers <paramref name="root"/> and every assembly it references, directly or not, outside the runtime's own.</summary>
    public static void DiscoverFrom(Assembly root)
    {
        foreach (var assembly in Closure(root, (name, e) => Debug.LogWarning($"Load hooks: cannot load assembly {name}: {e.Message}")))
            Discover(assembly);
    }

    /// <summary>
    /// Looks up on a worker the hooks that <see cref="DiscoverFrom"/> of <paramref name="root"/> will register, so that the
    /// reflection over every type is done before the main thread asks; registering stays with that call.
    /// </summary>
    public static Task PrepareDiscoveryFrom(Assembly root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Task.Run(() =>
        {
            foreach (var assembly in Closure(root, (_, _) => { }))
                _ = DeclaredIn(assembly);
        });
    }

    // Breadth first from the root, each assembly given before its references are loaded.
    private static IEnumerable<Assembly> Closure(Assembly root, Action<string, Exception> unloadable)
    {
        ArgumentNullException.ThrowIfNull(root);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        pending.Enqueue(root);
        seen.Add(root.GetName().Name ?? "");
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            yield return assembly;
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
                    unloadable(name, e);
                }
            }
        }
    }

    private static DeclaredHook[] DeclaredIn(Assembly assembly) =>
        Declared.GetOrAdd(assembly, static a => new Lazy<DeclaredHook[]>(() => FindDeclared(a))).Value;

    private static DeclaredHook[] FindDeclared(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        var found = new List<DeclaredHook>();
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<LoadHookAttribute>() is { } marker)
                    found.Add(new DeclaredHook(marker.Time, method));
            }
        }
        return [.. found];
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

    private sealed record DeclaredHook(LoadHookTime Time, MethodInfo Method);
}
