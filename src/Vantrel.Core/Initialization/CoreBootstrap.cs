using Engine;
using Vantrel.FilteredLogger.Output;
using Vantrel.Utility;

namespace Vantrel.Initialization;

/// <summary>
/// Starts the SDK at the moments the engine's start-up fixes: paths and locale before the first scene loads;
/// once its creation hooks have run, the main thread is recorded and the facade's load hook runs.
/// </summary>
public static class CoreBootstrap
{
    private static Task? typeTable;

    /// <summary>Registers both steps with the engine's load hooks; call after the engine has booted.</summary>
    public static void Install()
    {
        LoadHooks.Register(LoadHookTime.BeforeFirstSceneLoad, BeforeFirstSceneLoad);
        LoadHooks.Register(LoadHookTime.AfterFirstSceneLoad, AfterFirstSceneLoad);
    }

    /// <summary>
    /// Starts on workers what the SDK's first start would otherwise do on the main thread: the type table, and the
    /// shipped configuration read and parsed for that start to take. Call on the main thread once the engine has
    /// booted, as early as the program can; the first scene's load starts it when nothing did.
    /// </summary>
    public static void PrepareInBackground()
    {
        ConfigTools.PrepareBuiltInConfig();
        typeTable ??= Task.Run(PrepareTypeTable);
    }

    public static void BeforeFirstSceneLoad()
    {
        Application.CacheRuntimeValues();
        SystemLocaleProvider.Initialize();
        PrepareInBackground();
    }

    public static void AfterFirstSceneLoad()
    {
        ThreadUtility.SetMainThreadId();
        Core.Load();
    }

    // The table is the process's: it is built once, whichever run asks first.
    private static void PrepareTypeTable()
    {
        try
        {
            _ = ReflectionUtility.GetInheritingTypes(typeof(ICoreService), true, true).Count();
            ReflectionUtility.GetTypeIncludingFormerNames(typeof(CoreBootstrap).FullName + "+Unnamed");
        }
        catch (Exception e)
        {
            // Not through the logger: creating it here would race the main thread's start-up.
            EngineConsole.Error("Preparing the type table failed:\n" + e);
        }
    }
}
