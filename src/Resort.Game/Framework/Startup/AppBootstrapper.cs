/*
 * Runs the application's one-time setup in Awake, guarded by a flag in RunFlags that lasts for one
 * engine run. The first instance sets the flag and stays across scenes; a later one destroys its
 * object before it changes any setting.
 */
using Engine;
using Engine.App;
using Engine.Logging;

namespace Resort.Game.Framework.Startup;

/// <summary>The first scene's start-up object: survives scene changes, sets the frame rate and screen sleep, creates the pool service.</summary>
public sealed class AppBootstrapper : Behaviour
{
    internal int _targetFrameRate = 60;
    internal bool _preventSleep = true;
    internal Template? _poolServiceTemplate;

    protected override void Awake()
    {
        var flags = EngineContext.Current.Local<RunFlags>();
        if (flags.IsAppStarted)
        {
            Destroy(GameObject);
            return;
        }
        flags.IsAppStarted = true;
        DontDestroyOnLoad(GameObject);

        Time.TargetFrameRate = _targetFrameRate;
        if (_preventSleep) Screen.SleepTimeout = Screen.NeverSleep;

        if (_poolServiceTemplate is not null)
        {
            // Created as a child of this object, the pool service survives scene changes along
            // with it.
            var poolService = _poolServiceTemplate.Instantiate(Transform);
            poolService.Name = "PoolService";
        }
        else
        {
            Debug.LogWarning("⚠️ AppBootstrapper: PoolService şablonu atanmamış, servis başlatılmadı!");
        }
        Debug.Log("AppBootstrapper: Sistemler ve Servisler Hazır!");
    }
}
