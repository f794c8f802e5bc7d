using Engine;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Startup;

/// <summary>The gameplay scene's start: makes its scene active, shows the HUD and starts the quest chain.</summary>
public sealed class SceneBootstrapper : Behaviour
{
    protected override void Start()
    {
        if (GameObject.Scene is { } scene) SceneManager.SetActiveScene(scene);
        ServiceLocator.GetService<MenuService>()?.Show<GameplayMenu>();
        ServiceLocator.GetService<QuestSystem>()?.Initialize();
    }
}
