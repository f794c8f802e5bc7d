using System.Reflection;
using Engine.Logging;
using Engine.Threading;

namespace Engine.Devices;

/// <summary>The debug-options console: actions grouped by category, listed and run by <see cref="DebugOptionsOverlay"/> (F1).</summary>
public static class DebugOptions
{
    public const string DefaultCategory = "Default";

    private static DeviceState State => EngineContext.Current.Devices;
    private static List<DebugOption> Registered => State.DebugOptions;
    private static Lock Gate => State.DebugOptionsGate;

    /// <summary>Whether the console list is shown; <see cref="DebugOptionsOverlay"/> flips it with F1.</summary>
    public static bool IsVisible
    {
        get => State.DebugOptionsVisible;
        set => State.DebugOptionsVisible = value;
    }

    /// <summary>All options, grouped by category in first-registration order, then in registration order.</summary>
    public static IReadOnlyList<DebugOption> Options
    {
        get
        {
            lock (Gate)
            {
                var categories = Registered.Select(o => o.Category).Distinct().ToList();
                return Registered.OrderBy(o => categories.IndexOf(o.Category)).ToArray();
            }
        }
    }

    public static IReadOnlyList<string> Categories
    {
        get { lock (Gate) return Registered.Select(o => o.Category).Distinct().ToArray(); }
    }

    public static event Action? Changed
    {
        add => State.DebugOptionsChanged += value;
        remove => State.DebugOptionsChanged -= value;
    }

    public static DebugOption Add(string name, Action action, string category = DefaultCategory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(action);
        var option = new DebugOption(name, category, action, null);
        lock (Gate)
        {
            Registered.RemoveAll(o => o.Name == name && o.Category == category);
            Registered.Add(option);
        }
        State.DebugOptionsChanged?.Invoke();
        return option;
    }

    /// <summary>Registers every public parameterless method the container's class declares, as options named after them.</summary>
    public static IReadOnlyList<DebugOption> AddContainer(object container, string? category = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        var type = container.GetType();
        var group = category ?? type.Name;
        var options = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters().Length == 0 && !m.IsSpecialName && !m.IsGenericMethodDefinition)
            .OrderBy(m => m.MetadataToken)
            .Select(m => new DebugOption(m.Name, group, () => m.Invoke(container, null), container))
            .ToArray();
        lock (Gate)
        {
            Registered.RemoveAll(o => ReferenceEquals(o.Container, container));
            Registered.AddRange(options);
        }
        State.DebugOptionsChanged?.Invoke();
        return options;
    }

    public static void RemoveContainer(object container)
    {
        lock (Gate) Registered.RemoveAll(o => ReferenceEquals(o.Container, container));
        State.DebugOptionsChanged?.Invoke();
    }

    public static bool Remove(DebugOption option)
    {
        bool removed;
        lock (Gate) removed = Registered.Remove(option);
        if (removed) State.DebugOptionsChanged?.Invoke();
        return removed;
    }

    public static void Clear()
    {
        lock (Gate) Registered.Clear();
        State.DebugOptionsChanged?.Invoke();
    }

    /// <summary>Runs the first option with this name (optionally in this category); false when there is none. Failures are logged.</summary>
    public static bool Invoke(string name, string? category = null)
    {
        DebugOption? option;
        lock (Gate) option = Registered.FirstOrDefault(o => o.Name == name && (category == null || o.Category == category));
        if (option == null) return false;
        Invoke(option);
        return true;
    }

    public static void Invoke(DebugOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        // An option runs on the engine's context, as from the menu inside a frame, also when a host calls it between
        // frames: the awaits it begins resume on the main thread, never on the host's context.
        var hostContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            option.Action();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Debug.LogException(e.InnerException);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(hostContext);
        }
    }
}
