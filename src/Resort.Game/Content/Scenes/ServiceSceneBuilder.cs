/*
 * Creates the bootstrapper and one object per long-lived service, all of them independent of each
 * other here; just the bootstrapper and the sound service take anything from the assets.
 */
using Engine;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Remote;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Content.Scenes;

/// <summary>The first scene: the app bootstrapper with the pool service's template, and the services that live for the whole run.</summary>
internal static class ServiceSceneBuilder
{
    public static void Build(GameAssets assets)
    {
        var bootstrapper = new GameObject("AppBootstrapper").AddComponent<AppBootstrapper>();
        bootstrapper._targetFrameRate = 60;
        bootstrapper._preventSleep = true;
        // The pool service is not created here: the callback fills its list from the asset pools
        // when the template is built, so pools must be complete by then.
        bootstrapper._poolServiceTemplate = new Template("PoolService", root => root.AddComponent<PoolService>()._poolDataList.AddRange(assets.Pools));

        new GameObject("GameService").AddComponent<GameService>();
        new GameObject("SceneService").AddComponent<SceneService>();
        new GameObject("PauseService").AddComponent<PauseService>();
        new GameObject("DataService").AddComponent<DataService>();
        // Unlike its neighbours, this service needs its source template and click sound set before
        // it can play anything.
        var sound = new GameObject("SoundService").AddComponent<SoundService>();
        sound.soundEffectTemplate = UiTemplates.CreateSoundEffectSource();
        sound.buttonClickSoundEffect = assets.ButtonClickSoundEffect;
        new GameObject("RemoteDataService").AddComponent<RemoteDataService>();
    }
}
