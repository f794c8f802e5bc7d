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
    private static Task? runtimeWarmUp;

    /// <summary>Registers both steps with the engine's load hooks; call after the engine has booted.</summary>
    public static void Install()
    {
        LoadHooks.Register(LoadHookTime.BeforeFirstSceneLoad, BeforeFirstSceneLoad);
        LoadHooks.Register(LoadHookTime.AfterFirstSceneLoad, AfterFirstSceneLoad);
    }

    /// <summary>
    /// Starts on workers what the SDK's first start would otherwise do on the main thread: the type table, and the
    /// shipped configuration read and parsed for that start to take. Call on the main thread once the engine has
    /// booted, as early as the program can; the first scene's load starts it when nothing did. A second worker has
    /// the runtime build the storage and HTTP code the first start runs, touching no file and sending nothing.
    /// </summary>
    public static void PrepareInBackground()
    {
        ConfigTools.PrepareBuiltInConfig();
        typeTable ??= Task.Run(PrepareTypeTable);
        runtimeWarmUp ??= Task.Run(WarmUpRuntime);
    }

    /// <summary>
    /// Ends when what <see cref="PrepareInBackground"/> started has finished, failed or not (at once when nothing was
    /// started): for a host that wants its first start timed or run as the program's boot leaves it.
    /// </summary>
    public static Task Prepared =>
        Task.WhenAll(ConfigTools.PreparedBuiltInConfig, typeTable ?? Task.CompletedTask, runtimeWarmUp ?? Task.CompletedTask)
            .ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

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

    // Process-wide code only: what it builds serves every later start, and a failure costs nothing but the time.
    private static async Task WarmUpRuntime()
    {
        try
        {
            Engine.Storage.KeyValueStoreWarmUp.Run();
            await Engine.Web.HttpWarmUp.RunAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            EngineConsole.Error("Warming up the runtime failed:\n" + e);
        }
    }
}
