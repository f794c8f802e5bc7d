/*
 * Queues scene loads and unloads, carries them out at the start of a frame, and searches the
 * objects of the loaded scenes. A request becomes a SceneLoadOperation on the NextFrame list or
 * the AsyncQueue; ProcessFrameStart takes it from there to Perform, which calls Load or Unload and
 * completes it. A scene must be registered before it can be loaded. While a builder runs,
 * State.Building names its scene, and AdoptNewObject puts new objects there. The state belongs to
 * the current engine context, and the persistent scene is kept apart from the Loaded list.
 */
using Engine.Logging;

namespace Engine;

/// <summary>The registry of scene definitions and the set of loaded scenes.</summary>
public static class SceneManager
{
    /// <summary>Frames an asynchronous load spends loading before it activates.</summary>
    public const int AsyncLoadFrames = 3;

    /// <summary>
    /// The scene of this name lives in State.Persistent and not in Loaded, which is why single
    /// loads leave it alone and GetSceneByName does not find it.
    /// </summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>Holds objects made before any scene was loaded; replaced silently by the first single load.</summary>
    private const string InitialSceneName = "Untitled";

    /// <summary>
    /// Read anew on each use, so a change of the current context switches definitions, scenes,
    /// queues and event handlers together.
    /// </summary>
    private static SceneState State => EngineContext.Current.Scenes;
    private static Dictionary<string, SceneDefinition> ByName => State.ByName;
    private static Dictionary<int, SceneDefinition> ByIndex => State.ByIndex;
    private static List<Scene> Loaded => State.Loaded;
    /// <summary>
    /// Worked off from the front, one operation at a time; those behind the head make no progress
    /// until it is gone.
    /// </summary>
    private static List<SceneLoadOperation> AsyncQueue => State.AsyncQueue;

    /// <summary>Raised after a scene's objects ran their creation and enable hooks, before their start hooks.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => State.SceneLoaded += value;
        remove => State.SceneLoaded -= value;
    }

    /// <summary>
    /// Raised after the scene has left the loaded list. The placeholder scene goes without this
    /// event.
    /// </summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => State.SceneUnloaded += value;
        remove => State.SceneUnloaded -= value;
    }

    /// <summary>Previous active scene (null at first) and the new one.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => State.ActiveSceneChanged += value;
        remove => State.ActiveSceneChanged -= value;
    }

    /// <summary>Loaded scenes, not counting the persistent one.</summary>
    public static int SceneCount => Loaded.Count;

    /// <summary>
    /// Indices follow the order of loading and shift down when an earlier scene is unloaded; one
    /// out of range throws.
    /// </summary>
    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>Adds a scene; a name or build index another scene already has is refused, naming both scenes.</summary>
    public static void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        // Both tables are checked before either is written, so a refused definition leaves no half
        // entry. The name is looked up first and so decides which scene the message names when
        // both clash.
        var taken = ByName.GetValueOrDefault(definition.Name) ?? ByIndex.GetValueOrDefault(definition.BuildIndex);
        if (taken is not null)
            throw new InvalidOperationException(
                $"Scene '{definition.Name}' (build index {definition.BuildIndex}) cannot be registered: " +
                $"scene '{taken.Name}' (build index {taken.BuildIndex}) already has that {(taken.Name == definition.Name ? "name" : "build index")}.");
        ByName[definition.Name] = definition;
        ByIndex[definition.BuildIndex] = definition;
    }

    public static void Register(string name, int buildIndex, Action<Scene> builder) =>
        Register(new SceneDefinition(name, buildIndex, builder));

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);

    /// <summary>
    /// Gives null for an unknown name, where LoadScene would log an error.
    /// </summary>
    public static SceneDefinition? GetDefinition(string name) => ByName.GetValueOrDefault(name);

    public static SceneDefinition? GetDefinition(int buildIndex) => ByIndex.GetValueOrDefault(buildIndex);

    /// <summary>Loads the scene at the start of the next frame. An unknown scene is logged and changes nothing.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        QueueLoad(ByName.GetValueOrDefault(name), $"'{name}'", mode, async: false);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        QueueLoad(ByIndex.GetValueOrDefault(buildIndex), $"with build index {buildIndex}", mode, async: false);

    /// <summary>Loads over the next <see cref="AsyncLoadFrames"/> frames, then builds the scene on the frame after.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        QueueLoad(ByName.GetValueOrDefault(name), $"'{name}'", mode, async: true);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        QueueLoad(ByIndex.GetValueOrDefault(buildIndex), $"with build index {buildIndex}", mode, async: true);

    /// <summary>Destroys the scene's objects at the start of the next frame. The last loaded scene cannot be unloaded.</summary>
    public static SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The mode merely fills the parameter; Perform does not read it for an unload.
        var operation = new SceneLoadOperation(scene.Name, null, LoadSceneMode.Additive, scene);
        if (!scene.IsLoaded || !Loaded.Contains(scene))
        {
            Debug.LogError($"Cannot unload scene '{scene.Name}': it is not loaded.");
            operation.Fail();
        }
        else
        {
            // Whether this is the last loaded scene is checked in Perform, since loads and unloads
            // queued earlier can still change the count.
            State.NextFrame.Add(operation);
        }
        return operation;
    }

    public static SceneLoadOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is not null) return UnloadSceneAsync(scene);
        Debug.LogError($"Cannot unload scene '{name}': it is not loaded.");
        // The caller gets a failed operation rather than null, so it can read IsDone and Failed as
        // for any other request.
        var operation = new SceneLoadOperation(name, null, LoadSceneMode.Additive, null);
        operation.Fail();
        return operation;
    }

    /// <summary>The scene new objects go to when no scene is being built.</summary>
    public static Scene GetActiveScene()
    {
        // Guarantees an active scene, creating the placeholder if need be, which is what allows
        // the null-forgiving return below.
        EnsureInitialScene();
        return State.Active!;
    }

    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The persistent scene is marked loaded but is not in Loaded, so it is refused here as
        // well.
        if (!scene.IsLoaded || !Loaded.Contains(scene)) return false;
        MakeActive(scene);
        return true;
    }

    public static Scene? GetSceneByName(string name)
    {
        // The same definition can be loaded additively more than once; the copy loaded first is
        // then the one returned.
        foreach (var scene in Loaded)
            if (scene.Name == name) return scene;
        return null;
    }

    public static Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var scene in Loaded)
            if (scene.BuildIndex == buildIndex) return scene;
        return null;
    }

    internal static void EnsureInitialScene()
    {
        if (State.Active is not null) return;
        // With scenes loaded but none active, the oldest takes over; a placeholder is made when
        // there is none at all.
        if (Loaded.Count > 0)
        {
            MakeActive(Loaded[0]);
            return;
        }
        // Build index -1 keeps it apart from scenes found by index as long as none registers -1,
        // and IsPlaceholder silences its unload event.
        var scene = new Scene(InitialSceneName, -1) { IsLoaded = true, IsPlaceholder = true };
        Loaded.Add(scene);
        MakeActive(scene);
    }

    internal static void ProcessFrameStart()
    {
        // Queued immediate work comes before the asynchronous head, so an asynchronous load
        // finishing this frame sees its results.
        RunQueuedForNextFrame();
        if (AsyncQueue.Count == 0) return;
        var head = AsyncQueue[0];
        head.FramesElapsed++;
        if (head.FramesElapsed <= AsyncLoadFrames)
        {
            // With 3 load frames the progress reads 0.3, 0.6 and 0.9, and the fourth frame builds
            // the scene.
            head.Progress = 0.9f * head.FramesElapsed / AsyncLoadFrames;
        }
        else if (head.AllowSceneActivation)
        {
            // A head whose activation is held back stays in the queue and blocks the loads behind
            // it. It is taken off before Perform, so code run by the load sees a queue without it.
            AsyncQueue.RemoveAt(0);
            Perform(head);
        }
    }

    /// <summary>Runs the loads and unloads queued for the next frame right away (used by the test host).</summary>
    internal static void ProcessQueuedNow()
    {
        while (State.NextFrame.Count > 0) RunQueuedForNextFrame();
    }

    internal static void AdoptNewObject(GameObject gameObject)
    {
        // The scene under construction wins over the active one, so an additive load's objects
        // land in their own scene.
        var scene = State.Building ?? GetActiveScene();
        gameObject.Scene = scene;
        scene.AddRoot(gameObject);
    }

    internal static void MakePersistent(GameObject gameObject)
    {
        // The whole tree moves, even when a child is passed, because scenes list root objects.
        var root = gameObject.Transform.Root.GameObject;
        if (root.IsDestroyed) return;
        State.Persistent ??= new Scene(PersistentSceneName, -1) { IsLoaded = true };
        if (root.Scene == State.Persistent) return;
        root.Scene?.RemoveRoot(root);
        State.Persistent.AddRoot(root);
        // Runs after the root has changed lists, so that the objects below it name the same scene
        // as the root.
        root.SetSceneRecursive(State.Persistent);
    }

    internal static void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        // Results are appended in load order, with the persistent scene's last; the caller's list
        // is not cleared first.
        foreach (var scene in Loaded) CollectScene(scene, into, includeInactive);
        if (State.Persistent is not null) CollectScene(State.Persistent, into, includeInactive);
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Loaded)
            if (FindInScene<T>(scene, includeInactive) is { } found) return found;
        return State.Persistent is null ? null : FindInScene<T>(State.Persistent, includeInactive);
    }

    internal static GameObject? FindObject(string key, bool byTag)
    {
        // Loaded scenes are searched before the persistent one, so a match there hides one of the
        // same name or tag in the latter.
        foreach (var scene in Loaded)
            if (FindObjectInScene(scene, key, byTag) is { } found) return found;
        return State.Persistent is null ? null : FindObjectInScene(State.Persistent, key, byTag);
    }

    internal static GameObject[] FindObjectsWithTag(string tag)
    {
        var all = new List<GameObject>();
        // Gathers active objects of any tag first and filters afterwards, so the cost grows with
        // the number of objects and not of matches.
        CollectAll(all, includeInactive: false);
        all.RemoveAll(g => g.Tag != tag);
        return all.ToArray();
    }

    internal static void Notify<T>(Action<T> handlers, T argument)
    {
        // Handlers are called one by one, because a plain invocation would stop at the first that
        // throws and skip the rest.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                Debug.LogException(new HookException($"a scene event handler ({handler.Method.Name})", e));
            }
        }
    }

    private static void RunQueuedForNextFrame()
    {
        if (State.NextFrame.Count == 0) return;
        var due = State.NextFrame;
        // The lists trade places before the loop, so a load requested by a builder or handler goes
        // on the other list and waits for the next run instead of changing the list being walked.
        State.NextFrame = State.NextFrameSpare;
        State.NextFrameSpare = due;
        foreach (var operation in due) Perform(operation);
        due.Clear();
    }

    private static SceneLoadOperation QueueLoad(SceneDefinition? definition, string description, LoadSceneMode mode, bool async)
    {
        // An unknown scene has no name to give, so the operation carries the description instead,
        // such as "with build index 7".
        var operation = new SceneLoadOperation(definition?.Name ?? description, definition, mode, null);
        if (definition is null)
        {
            Debug.LogError($"Cannot load scene {description}: no scene of that name or index is registered.");
            operation.Fail();
            return operation;
        }
        if (async) AsyncQueue.Add(operation);
        else State.NextFrame.Add(operation);
        return operation;
    }

    private static void Perform(SceneLoadOperation operation)
    {
        if (operation.Unloading is { } unloading)
        {
            if (!unloading.IsLoaded)
            {
                // Something else unloaded the scene after the request, such as a single load or a
                // second unload; the goal is reached, so it counts as success.
                operation.Complete(unloading);
                return;
            }
            // Refusing here keeps at least one scene loaded. Single loads do not pass this check,
            // as they call Unload with the new scene already listed.
            if (Loaded.Count == 1)
            {
                Debug.LogError($"Cannot unload scene '{unloading.Name}': it is the only loaded scene.");
                operation.Fail();
                return;
            }
            Unload(unloading);
            operation.Complete(unloading);
            return;
        }
        operation.Complete(Load(operation.Definition!, operation.Mode));
    }

    private static Scene Load(SceneDefinition definition, LoadSceneMode mode)
    {
        LoadHooks.Fire(LoadHookTime.BeforeFirstSceneLoad);
        var scene = new Scene(definition.Name, definition.BuildIndex) { IsLoaded = true };
        Scene[]? previous = null;
        // Copied before the new scene is added, so that the new one is not unloaded with the rest
        // and Unload can shorten Loaded during the loop.
        if (mode == LoadSceneMode.Single) previous = Loaded.ToArray();
        Loaded.Add(scene);
        // The new scene becomes active before the old ones go; otherwise Unload would make another
        // old scene active in between and raise extra change events. Loaded goes from [A] to [A,
        // B] to [B].
        if (mode == LoadSceneMode.Single) MakeActive(scene);
        if (previous is not null)
            foreach (var old in previous) Unload(old);

        // Kept so that a load run inside another builder hands the role back when it ends.
        var outer = State.Building;
        State.Building = scene;
        Lifecycle.BeginBatch();
        try
        {
            definition.Builder(scene);
        }
        catch (Exception e)
        {
            // A failing builder does not undo the load: the scene stays loaded with the objects
            // made so far, and the operation still completes.
            Debug.LogException(new HookException($"the builder of scene '{definition.Name}'", e));
        }
        finally
        {
            try
            {
                // The batch is closed even after a failed builder, and with Building still set, so
                // objects created while it closes join this scene. The inner finally restores
                // Building even if closing throws.
                Lifecycle.EndBatch();
            }
            finally
            {
                State.Building = outer;
            }
        }
        // Notify takes handlers of one argument, so this event of two has its own loop with the
        // same guard around each handler.
        if (State.SceneLoaded is { } loaded)
            foreach (var handler in loaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene, LoadSceneMode>)handler)(scene, mode);
                }
                catch (Exception e)
                {
                    Debug.LogException(new HookException($"a scene-loaded handler ({handler.Method.Name})", e));
                }
            }
        LoadHooks.Fire(LoadHookTime.AfterFirstSceneLoad);
        return scene;
    }

    private static void Unload(Scene scene)
    {
        // Walks a copy, so the scene's root list may change while its objects are destroyed.
        var roots = scene.GetRootGameObjects();
        foreach (var root in roots) Lifecycle.DestroyImmediate(root);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        // Tested after the scene has left Loaded, so the successor cannot be the scene being
        // unloaded. With none left, the next GetActiveScene creates a placeholder.
        if (State.Active == scene)
        {
            if (Loaded.Count > 0) MakeActive(Loaded[0]);
            else State.Active = null;
        }
        if (State.SceneUnloaded is { } unloaded && !scene.IsPlaceholder) Notify(unloaded, scene);
    }

    private static void MakeActive(Scene scene)
    {
        if (State.Active == scene) return;
        var previous = State.Active;
        // Set before the handlers run, so one that calls GetActiveScene already gets the new
        // scene. Making the active scene active again raises nothing.
        State.Active = scene;
        if (State.ActiveSceneChanged is not { } changed) return;
        foreach (var handler in changed.GetInvocationList())
        {
            try
            {
                ((Action<Scene?, Scene>)handler)(previous, scene);
            }
            catch (Exception e)
            {
                Debug.LogException(new HookException($"an active-scene handler ({handler.Method.Name})", e));
            }
        }
    }

    private static void CollectScene<T>(Scene scene, List<T> into, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into, includeInactive);
    }

    private static void Collect<T>(GameObject gameObject, List<T> into, bool includeInactive) where T : class
    {
        // An inactive object ends the whole branch, as its children cannot be active in the
        // hierarchy either.
        if (gameObject.IsDestroyed || (!includeInactive && !gameObject.ActiveInHierarchy)) return;
        // Lets a search for GameObject itself work, which FindObjectsWithTag relies on.
        if (gameObject is T self) into.Add(self);
        gameObject.CollectOwn(into);
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, includeInactive);
    }

    private static T? FindInScene<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (Find<T>(roots[i], includeInactive) is { } found) return found;
        return null;
    }

    private static T? Find<T>(GameObject gameObject, bool includeInactive) where T : class
    {
        // Depth first, parent before children: a match on an object is returned before any below
        // it, and a later root is reached after the earlier one's whole tree.
        if (gameObject.IsDestroyed || (!includeInactive && !gameObject.ActiveInHierarchy)) return null;
        if (gameObject is T self) return self;
        if (gameObject.GetComponent<T>() is { } own) return own;
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (Find<T>(children[i].GameObject, includeInactive) is { } found) return found;
        return null;
    }

    private static GameObject? FindObjectInScene(Scene scene, string key, bool byTag)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindObjectIn(roots[i], key, byTag) is { } found) return found;
        return null;
    }

    private static GameObject? FindObjectIn(GameObject gameObject, string key, bool byTag)
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy) return null;
        // Exact, case-sensitive comparison. Inactive objects were ruled out above, so this search
        // cannot find them, unlike Find with includeInactive.
        if ((byTag ? gameObject.Tag : gameObject.Name) == key) return gameObject;
        var children = gameObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (FindObjectIn(children[i].GameObject, key, byTag) is { } found) return found;
        return null;
    }

    /// <summary>Marks every object of a context being dropped destroyed, without hooks, so handles to them read as gone.</summary>
    internal static void Retire(SceneState state)
    {
        // Works on the state passed in and not on State, as the context being dropped need not be
        // the current one.
        foreach (var scene in state.Loaded) ForgetScene(scene);
        if (state.Persistent is not null) ForgetScene(state.Persistent);
    }

    private static void ForgetScene(Scene scene)
    {
        // No unload event is raised and no other scene is made active. The roots are cleared after
        // the loop, since the list cannot change while it is being walked.
        foreach (var root in scene.Roots) Lifecycle.MarkDestroyedSilently(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
    }
}
