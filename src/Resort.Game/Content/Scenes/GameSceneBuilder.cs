using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The gameplay scene, in authored order: camera and light; the game services; the HUD and popup canvases; the
/// world sounds; the island; the scene bootstrapper last, so every service exists when it starts.
/// </summary>
internal static class GameSceneBuilder
{
    public static void Build(GameAssets assets)
    {
        IslandLook.BuildCameraAndLight();
        new GameObject("QuestSystem").AddComponent<QuestSystem>();
        HudBuilder.Build(assets);
        AddPopupCanvas(assets);
        AddWorldSounds(assets);
        IslandLook.BuildWorld();
        new GameObject("SceneBootstrapper").AddComponent<SceneBootstrapper>();
    }

    private static void AddPopupCanvas(GameAssets assets)
    {
        var canvas = UIObjects.CreateScreenCanvas("PopupCanvas", sortingOrder: 10);
        var service = UiParts.Fill("PopupService", canvas.RectTransform).GameObject.AddComponent<PopupService>();
        service.popupTemplateArray =
        [
            PopupTemplate.Of<SettingsPopup>(UiTemplates.CreateSettingsPopup(assets.SoundEffects["Sfx_Toggle"], assets.SoundEffects["Sfx_Close"])),
            PopupTemplate.Of<WarningMessagePopup>(UiTemplates.CreateWarningMessagePopup()),
            PopupTemplate.Of<ToolLevelRequirementsWarning>(UiTemplates.CreateToolLevelRequirementsWarning()),
        ];
    }

    /// <summary>One listener per sound that plays it at the camera whenever one of its events is raised.</summary>
    private static void AddWorldSounds(GameAssets assets)
    {
        var root = new GameObject("WorldSounds");
        foreach (var (name, eventNames) in assets.SoundEvents)
        {
            if (eventNames.Length == 0) continue;
            var effect = assets.SoundEffects[name];
            var listenerObject = new GameObject(name);
            listenerObject.Transform.SetParent(root.Transform, false);
            var listener = listenerObject.AddComponent<GameEventListener>();
            listener.gameEventTuple.events = eventNames.Select(e => assets.Events[e]).ToArray();
            listener.gameEventTuple.response.AddListener(() =>
            {
                if (ServiceLocator.HasService<SoundService>()) ServiceLocator.GetService<SoundService>()!.PlaySoundEffect(effect);
            });
        }
    }
}
