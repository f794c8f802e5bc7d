using Engine;
using Vantrel.FilteredLogger.Output;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel.Initialization;

/// <summary>
/// Starts the SDK at the moments the engine's start-up fixes: paths and locale before the first scene loads;
/// once its creation hooks have run, the main thread is recorded and the facade's load hook runs.
/// </summary>
public static class CoreBootstrap
{
    /// <summary>Registers both steps with the engine's load hooks; call after the engine has booted.</summary>
    public static void Install()
    {
        LoadHooks.Register(LoadHookTime.BeforeFirstSceneLoad, BeforeFirstSceneLoad);
        LoadHooks.Register(LoadHookTime.AfterFirstSceneLoad, AfterFirstSceneLoad);
    }

    public static void BeforeFirstSceneLoad()
    {
        Application.CacheRuntimeValues();
        SystemLocaleProvider.Initialize();
        // The type table and the first JSON reading take a while: a worker does them while the main thread builds the first scene.
        _ = Task.Run(Prepare);
    }

    public static void AfterFirstSceneLoad()
    {
        ThreadUtility.SetMainThreadId();
        Core.Load();
    }

    // Touches nothing the start-up keeps: the tree read here is thrown away.
    private static void Prepare()
    {
        try
        {
            _ = ReflectionUtility.GetInheritingTypes(typeof(ICoreService), true, true).Count();
            ReflectionUtility.GetTypeIncludingFormerNames(typeof(CoreBootstrap).FullName + "+Unnamed");
            if (Engine.App.Resources.Load<string>(ConfigTools.RelativeConfigPath[..^".json".Length]) is { Length: > 0 } text
                && Json.GetPropertyTreeFromJson(text).PropertyTreesOrNull?.GetValueOrDefault(ServicesFacadeConfigNode.ConfigKey) is { } node)
            {
                JsonDeserializer.DeserializeFromPropertyTree(typeof(ServicesFacadeConfigNode), node);
            }
        }
        catch (Exception e)
        {
            // Not through the logger: creating it here would race the main thread's start-up.
            EngineConsole.Error("Preparing the type table failed:\n" + e);
        }
    }
}
