using Engine;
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
    }

    public static void AfterFirstSceneLoad()
    {
        ThreadUtility.SetMainThreadId();
        Core.Load();
    }
}
