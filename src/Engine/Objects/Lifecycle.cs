/*
 * Moves behaviours through their life by flags: Create awakens one, Enable puts it on the lists
 * for the frame hooks its type overrides and queues its start, Disable takes it off the lists, and
 * the destroy methods retire it. GameObject and Behaviour report additions and changes of state
 * here, while the Run methods and ProcessDestroyQueue work through the lists and queues kept in
 * the current context's LifecycleState. Awoken, Live and Started are set before their hooks run,
 * since hooks can call back into this class. Exceptions from hooks are caught and logged, so one
 * failing behaviour does not stop the others.
 */
using System.Reflection;
using Engine.Logging;

namespace Engine;

/// <summary>
/// Drives creation, enable, start, per-frame, disable and destroy hooks. Inside a batch (a scene build or a
/// template instantiation) creation hooks wait until the whole tree exists, then run in authored order.
/// Start hooks always wait for the next start pass, so every creation hook of a batch runs before any start hook.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// Filled on first use of a type, as its overrides cannot change while the program runs. It is
    /// kept outside LifecycleState because the answer does not depend on the context.
    /// </summary>
    private static readonly Dictionary<Type, FrameHooks> HooksByType = new();

    private static LifecycleState State => EngineContext.Current.Lifecycle;

    internal static void ObjectCreated(GameObject gameObject) => SceneManager.AdoptNewObject(gameObject);

    /// <summary>
    /// OnAttached runs at once even inside a batch; only the behaviour hooks wait. If it throws,
    /// the error is logged and creation still goes on.
    /// </summary>
    internal static void ComponentAdded(Component component)
    {
        try
        {
            component.OnAttached();
        }
        catch (Exception e)
        {
            Report(e, $"OnAttached of {component.GetType().Name} on '{component.Name}'");
        }
        if (component is not Behaviour behaviour) return;
        if (State.BatchDepth > 0)
        {
            behaviour.PendingCreation = true;
            State.PendingCreation.Add(behaviour);
            return;
        }
        Create(behaviour);
    }

    /// <summary>
    /// Batches nest by counting, so each call needs a matching EndBatch.
    /// </summary>
    internal static void BeginBatch() => State.BatchDepth++;

    /// <summary>Ends a batch; the outermost end runs the creation and enable hooks of everything added in it.</summary>
    internal static void EndBatch()
    {
        if (State.BatchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        // With two open batches, the inner end takes the depth from 2 to 1 and returns; the outer
        // one reaches 0 and runs the hooks.
        if (--State.BatchDepth > 0) return;
        var batch = State.PendingCreation;
        // The list is swapped out before any hook runs, because an Awake that instantiates
        // something opens a new batch, and adding to the list being enumerated would throw.
        State.PendingCreation = State.SpareLists.Count > 0 ? State.SpareLists.Pop() : new List<Behaviour>();
        // All flags are cleared before the first Create, so that a hook which activates a later
        // object of the batch is not ignored by ActiveChanged. Create then skips whatever was
        // already done.
        foreach (var behaviour in batch) behaviour.PendingCreation = false;
        foreach (var behaviour in batch) Create(behaviour);
        batch.Clear();
        State.SpareLists.Push(batch);
    }

    internal static void ActiveChanged(GameObject gameObject, bool active)
    {
        var components = gameObject.Components;
        // Walks by index and reads Count each time, because the hooks called here may add
        // components to this object.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.PendingCreation || behaviour.IsDestroyed) continue;
            // Also gives the first Awake to a behaviour whose object was inactive when it was
            // added.
            if (active) Create(behaviour);
            else if (behaviour.Live) Disable(behaviour);
        }
    }

    internal static void EnabledChanged(Behaviour behaviour)
    {
        // Before Awake there is nothing to do: Create reads Enabled itself. Behaviours pending in
        // a batch are likewise left to EndBatch.
        if (behaviour.PendingCreation || behaviour.IsDestroyed || !behaviour.Awoken) return;
        if (behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy)
        {
            if (!behaviour.Live) Enable(behaviour);
        }
        else if (behaviour.Live)
        {
            Disable(behaviour);
        }
    }

    internal static void RunPendingStarts()
    {
        if (State.PendingStart.Count == 0) return;
        var batch = State.PendingStart;
        // Behaviours enabled by a Start hook land in the fresh list and so wait for the next pass.
        State.PendingStart = State.SpareLists.Count > 0 ? State.SpareLists.Pop() : new List<Behaviour>();
        foreach (var behaviour in batch)
        {
            // Cleared even when the start is skipped, so a behaviour disabled before its first
            // start is queued again by its next Enable.
            behaviour.StartQueued = false;
            if (behaviour.Started || !behaviour.Live || behaviour.IsDestroyed) continue;
            // HookList.Run passes over behaviours until this is set. Setting it before the call
            // means a Start that throws is not retried and the frame hooks still begin.
            behaviour.Started = true;
            Invoke(behaviour, BehaviourHook.Start);
        }
        batch.Clear();
        State.SpareLists.Push(batch);
    }

    internal static void RunUpdate() => State.UpdateList.Run(BehaviourHook.Update);

    internal static void RunLateUpdate() => State.LateUpdateList.Run(BehaviourHook.LateUpdate);

    internal static void RunFixedUpdate() => State.FixedUpdateList.Run(BehaviourHook.FixedUpdate);

    internal static void RunOnGUI() => State.OnGUIList.Run(BehaviourHook.OnGUI);

    internal static void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        // Delayed entries do not set DestroyQueued, so the object can still be destroyed earlier;
        // an entry that falls due afterwards finds it already destroyed.
        if (delaySeconds > 0)
        {
            State.DelayedDestroys.Add(new DelayedDestroy(obj, Time.GameTime + delaySeconds));
            return;
        }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        State.DestroyQueue.Add(obj);
    }

    internal static void ProcessDestroyQueue()
    {
        if (State.DelayedDestroys.Count > 0)
        {
            var now = Time.GameTime;
            var keep = 0;
            for (var i = 0; i < State.DelayedDestroys.Count; i++)
            {
                var delayed = State.DelayedDestroys[i];
                // Compacts in place: with due times 2, 5, 3 and now 3, the first and third are
                // queued, 5 moves to slot 0, keep ends at 1 and the last two slots are removed.
                if (delayed.Due <= now) QueueDestroy(delayed.Target, 0);
                else State.DelayedDestroys[keep++] = delayed;
            }
            State.DelayedDestroys.RemoveRange(keep, State.DelayedDestroys.Count - keep);
        }
        // Destroy hooks may destroy more; those go in this same pass.
        for (var i = 0; i < State.DestroyQueue.Count; i++)
        {
            var target = State.DestroyQueue[i];
            // Cleared before the hooks run, so an object that destroys itself again in OnDestroy
            // gets a second entry, which ends at the IsDestroyed check.
            target.DestroyQueued = false;
            DestroyImmediate(target);
        }
        State.DestroyQueue.Clear();
    }

    /// <summary>Runs the disable and destroy hooks now and takes the object out of the world.</summary>
    internal static void DestroyImmediate(EngineObject target)
    {
        // Transform is itself a Component, so its case must come before the general one.
        switch (target)
        {
            case GameObject gameObject:
                DestroyGameObject(gameObject);
                break;
            case Transform transform:
                Debug.LogError($"Cannot destroy the transform of '{transform.Name}'; destroy its game object instead.");
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                // Assets (textures, packages) have no hooks; they only read as destroyed.
                target.IsDestroyed = true;
                break;
        }
    }

    internal static void BroadcastPause(bool paused) => Broadcast(AppEvent.Pause, paused);

    internal static void BroadcastFocus(bool focused) => Broadcast(AppEvent.Focus, focused);

    internal static void BroadcastQuit() => Broadcast(AppEvent.Quit, false);

    /// <summary>Marks a whole tree destroyed without running hooks: the engine is being reset.</summary>
    internal static void MarkDestroyedSilently(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        foreach (var component in gameObject.Components)
        {
            component.IsDestroyed = true;
            if (component is Behaviour behaviour) behaviour.Live = false;
        }
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) MarkDestroyedSilently(children[i].GameObject);
    }

    /// <summary>
    /// Catches what the hook throws, so callers can carry on with their remaining steps and
    /// behaviours.
    /// </summary>
    internal static void Invoke(Behaviour behaviour, BehaviourHook hook)
    {
        try
        {
            switch (hook)
            {
                case BehaviourHook.Awake: behaviour.Awake(); break;
                case BehaviourHook.OnEnable: behaviour.OnEnable(); break;
                case BehaviourHook.Start: behaviour.Start(); break;
                case BehaviourHook.Update: behaviour.Update(); break;
                case BehaviourHook.LateUpdate: behaviour.LateUpdate(); break;
                case BehaviourHook.FixedUpdate: behaviour.FixedUpdate(); break;
                case BehaviourHook.OnGUI: behaviour.OnGUI(); break;
                case BehaviourHook.OnDisable: behaviour.OnDisable(); break;
                case BehaviourHook.OnDestroy: behaviour.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Report(e, Describe(behaviour, hook.ToString()));
        }
    }

    internal static string Describe(Behaviour behaviour, string what) =>
        $"{behaviour.GetType().Name}.{what} on '{behaviour.Name}'";

    internal static void Report(Exception exception, string where) =>
        Debug.LogException(new HookException(where, exception));

    /// <summary>
    /// Can be called repeatedly: Awoken and Live keep the hooks from running twice. A disabled
    /// behaviour on an active object still gets Awake, while one on an inactive object waits for
    /// ActiveChanged.
    /// </summary>
    private static void Create(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !behaviour.GameObject.ActiveInHierarchy) return;
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            Invoke(behaviour, BehaviourHook.Awake);
        }
        // Checked afresh because Awake may have disabled, deactivated or destroyed the behaviour,
        // or already enabled it through the Enabled setter.
        if (behaviour.Enabled && !behaviour.Live && !behaviour.IsDestroyed && behaviour.GameObject.ActiveInHierarchy)
            Enable(behaviour);
    }

    private static void Enable(Behaviour behaviour)
    {
        // Set first, and OnEnable is called last, so a hook that disables the behaviour again
        // finds complete registrations to undo.
        behaviour.Live = true;
        var hooks = HooksOf(behaviour.GetType());
        if ((hooks & FrameHooks.Update) != 0) State.UpdateList.Add(behaviour);
        if ((hooks & FrameHooks.LateUpdate) != 0) State.LateUpdateList.Add(behaviour);
        if ((hooks & FrameHooks.FixedUpdate) != 0) State.FixedUpdateList.Add(behaviour);
        if ((hooks & FrameHooks.OnGUI) != 0)
        {
            State.OnGUIList.Add(behaviour);
            UIToolkit.UIToolkitSystem.EnsureInstalled();
        }
        // StartQueued stays set while the entry waits, so disabling and enabling again before the
        // start pass does not queue it twice.
        if (!behaviour.Started && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            State.PendingStart.Add(behaviour);
        }
        Invoke(behaviour, BehaviourHook.OnEnable);
    }

    /// <summary>
    /// Started is kept, so Start does not run again after a later Enable. A waiting start entry
    /// also stays and is skipped by RunPendingStarts if the behaviour is still off.
    /// </summary>
    private static void Disable(Behaviour behaviour)
    {
        behaviour.Live = false;
        // Remove does nothing for a behaviour whose slot is -1, so the type's hooks need not be
        // looked up.
        State.UpdateList.Remove(behaviour);
        State.LateUpdateList.Remove(behaviour);
        State.FixedUpdateList.Remove(behaviour);
        State.OnGUIList.Remove(behaviour);
        RoutineScheduler.StopAll(behaviour);
        Invoke(behaviour, BehaviourHook.OnDisable);
    }

    /// <summary>
    /// Works in whole-tree passes: disable hooks, then destroy hooks, then retirement. The object
    /// and its descendants are not marked destroyed until the hooks have run, so those hooks can
    /// still look each other up.
    /// </summary>
    private static void DestroyGameObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        RunDisableHooks(gameObject);
        RunDestroyHooks(gameObject);
        gameObject.Transform.DetachDestroyed();
        Retire(gameObject);
    }

    private static void RunDisableHooks(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Live: true } behaviour) Disable(behaviour);
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RunDisableHooks(children[i].GameObject);
    }

    /// <summary>
    /// Behaviours that were never awoken get no OnDestroy, so the hook can count on Awake having
    /// been called.
    /// </summary>
    private static void RunDestroyHooks(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Awoken: true, IsDestroyed: false } behaviour) Invoke(behaviour, BehaviourHook.OnDestroy);
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RunDestroyHooks(children[i].GameObject);
    }

    /// <summary>
    /// Marks parents before children. The component list is left intact, which keeps the index loop
    /// valid.
    /// </summary>
    private static void Retire(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        gameObject.IsDestroyed = true;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++) RetireComponent(components[i]);
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Retire(children[i].GameObject);
    }

    private static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour behaviour)
        {
            if (behaviour.Live) Disable(behaviour);
            if (behaviour.Awoken) Invoke(behaviour, BehaviourHook.OnDestroy);
        }
        // Retired before it leaves the list, so OnDetached runs while the component is still held
        // by its object.
        RetireComponent(component);
        component.GameObject.RemoveDestroyedComponent(component);
    }

    private static void RetireComponent(Component component)
    {
        if (component.IsDestroyed) return;
        // Set before OnDetached, so a nested attempt to retire the same component returns at once.
        component.IsDestroyed = true;
        if (component is Behaviour behaviour)
        {
            // A hook during destruction may have re-enabled it.
            if (behaviour.Live)
            {
                // Leaves the frame lists without a further OnDisable, since the disable hooks have
                // had their turn.
                behaviour.Live = false;
                State.UpdateList.Remove(behaviour);
                State.LateUpdateList.Remove(behaviour);
                State.FixedUpdateList.Remove(behaviour);
                State.OnGUIList.Remove(behaviour);
            }
            // Runs even when the behaviour is not live, because OnDisable or OnDestroy may have
            // started routines.
            RoutineScheduler.StopAll(behaviour);
        }
        try
        {
            component.OnDetached();
        }
        catch (Exception e)
        {
            Report(e, $"OnDetached of {component.GetType().Name} on '{component.Name}'");
        }
    }

    private static void Broadcast(AppEvent appEvent, bool value)
    {
        var behaviours = new List<Behaviour>();
        // Collected into a separate list first, so handlers may change the scene during the walk.
        // Live is tested at each turn because an earlier handler may have disabled a later
        // behaviour.
        SceneManager.CollectAll(behaviours, includeInactive: false);
        foreach (var behaviour in behaviours)
        {
            if (!behaviour.Live) continue;
            try
            {
                switch (appEvent)
                {
                    case AppEvent.Pause: behaviour.OnApplicationPause(value); break;
                    case AppEvent.Focus: behaviour.OnApplicationFocus(value); break;
                    case AppEvent.Quit: behaviour.OnApplicationQuit(); break;
                }
            }
            catch (Exception e)
            {
                // The enum name completes the method name: Pause gives OnApplicationPause.
                Report(e, Describe(behaviour, "OnApplication" + appEvent));
            }
        }
    }

    /// <summary>
    /// A type overriding Update and OnGUI gets 1 | 8 = 9 and joins just those two lists, so frames
    /// spend no calls on empty hooks.
    /// </summary>
    private static FrameHooks HooksOf(Type type)
    {
        if (HooksByType.TryGetValue(type, out var hooks)) return hooks;
        hooks = FrameHooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= FrameHooks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= FrameHooks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) hooks |= FrameHooks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.OnGUI))) hooks |= FrameHooks.OnGUI;
        HooksByType[type] = hooks;
        return hooks;
    }

    /// <summary>
    /// Looks up the parameterless method and checks which class declares it. If A overrides Update
    /// and B derives from A without its own, the lookup on B finds A's method, so B counts as
    /// overriding.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }

    private enum AppEvent
    {
        Pause,
        Focus,
        Quit,
    }

    /// <summary>
    /// Each value is a separate bit, so one result can hold any combination for Enable to test.
    /// </summary>
    [Flags]
    private enum FrameHooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        OnGUI = 8,
    }
}
