using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Bar;
using Resort.Game.World.Cheats;
using Resort.Game.World.Effects;
using Resort.Game.World.Feedback;
using Resort.Game.World.Guests;
using Resort.Game.World.Gathering;
using Resort.Game.World.Levels;
using Resort.Game.World.Pool;
using Resort.Game.World.Resources;
using Resort.Game.World.Rooms;
using Resort.Game.World.TimedTasks;
using Resort.Game.World.Toilets;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The gameplay scene, in authored order: camera and light; the game services (the joystick and the camera focus
/// first, before the player takes them); the HUD with the quest card and the popup canvas; the world sounds; the
/// player with its quest arrow; the island by area; the scene bootstrapper last, so every service exists and the
/// quest card listens before the quest chain starts.
/// </summary>
internal static class GameSceneBuilder
{
    public static void Build(GameAssets assets)
    {
        var camera = IslandLook.BuildCameraAndLight();
        var focus = AddServices(assets);
        HudBuilder.Build(assets);
        AddPopupCanvas(assets);
        TutorialBuilder.Build();
        AddWorldSounds(assets);
        BuildFacilityManagers();
        var spawner = GuestArrival.BuildSpawner();
        var player = PlayerBuilder.Build(assets, IslandLook.PlayerSpawn);
        QuestBuilder.BuildArrow(player);
        QuestBuilder.LinkPlayerCamera(focus, camera, IslandLook.BuildPlayerCamera(camera, player.Transform), player.Transform);
        BuildWorld(assets, spawner);
        new GameObject("CheatOptions").AddComponent<CheatConsoleEntry>();
        new GameObject("SceneBootstrapper").AddComponent<SceneBootstrapper>();
    }

    /// <summary>Each finds its facilities when it is created, after the whole scene is built.</summary>
    private static void BuildFacilityManagers()
    {
        new GameObject("ToiletsManager").AddComponent<ToiletsManager>();
        new GameObject("PoolManager").AddComponent<PoolManager>();
    }

    private static TargetFocusService AddServices(GameAssets assets)
    {
        HudBuilder.BuildJoystick();
        var focus = QuestBuilder.BuildFocus();
        QuestBuilder.BuildServices(assets);
        new GameObject("QuestTargetRegistry").AddComponent<QuestTargetRegistry>();
        new GameObject("InventoryService").AddComponent<InventoryService>();
        new GameObject("TimeTaskService").AddComponent<TimeTaskService>();
        new GameObject("BuildingManager").AddComponent<BuildingManager>();
        new GameObject("CleanRoomQuestService").AddComponent<CleanRoomQuestService>();
        new GameObject("BarManager").AddComponent<BarManager>();
        new GameObject("DrinkService").AddComponent<DrinkService>().cupTemplates = [.. DrinkTemplates.Names.Select(name => assets.Templates[name])];
        new GameObject("ParticleService").AddComponent<ParticleService>().particleDataArray =
        [
            new ParticleData(ParticleType.CustomerSleep, GuestTemplates.CreateSleepEffect()),
            new ParticleData(ParticleType.Dust, GuestTemplates.CreateDustEffect()),
            new ParticleData(ParticleType.BuildingCleaned, GuestTemplates.CreateCleanedEffect()),
        ];
        new GameObject("TransparencyService").AddComponent<TransparencyService>().transparentPropLayerMask = 1 << GameLayers.TransparentProp;
        AddCleanRoomListeners(assets);
        new GameObject("ResourceService").AddComponent<ResourceService>();
        new GameObject("PlayerLevelService").AddComponent<PlayerLevelService>().levelConfig = assets.PlayerLevels;
        new GameObject("HealthBarService").AddComponent<HealthBarService>().healthBarTemplate = assets.Templates[FeedbackTemplates.HealthBarName];
        new GameObject("DamageFeedbackService").AddComponent<DamageFeedbackService>().damageFeedbackTextTemplate = assets.Templates[FeedbackTemplates.DamageTextName];
        AddGuestFeedback(assets);
#if DEBUG
        new GameObject("ClickToGather").AddComponent<ClickToGather>();
#endif
        return focus;
    }

    /// <summary>The wish bubbles (their template bubble kept under the service) and the interaction ring.</summary>
    private static void AddGuestFeedback(GameAssets assets)
    {
        var bubbles = new GameObject("EmotionBubbleService").AddComponent<EmotionBubbleService>();
        bubbles.emotionDataArray =
        [
            new EmotionBubbleService.EmotionData(EmotionBubbleService.EmotionType.NoWater, FeedbackSprites.NoWater),
            new EmotionBubbleService.EmotionData(EmotionBubbleService.EmotionType.Drink, FeedbackSprites.Drink),
        ];
        bubbles.emotionBubbleTemplate = FeedbackTemplates.BuildEmotionBubble(bubbles.Transform);
        new GameObject("InteractLoadingBarService").AddComponent<InteractLoadingBarService>().loadingBarTemplate = assets.Templates[FeedbackTemplates.LoadingBarName];
    }

    /// <summary>The island by area: ground, shore and navigation, then the beach, the wings, the middle and the tool station.</summary>
    private static void BuildWorld(GameAssets assets, CustomerSpawner spawner)
    {
        var ground = IslandLook.BuildGround();
        IslandLook.BuildShore(ground.Transform);
        var navigation = IslandLook.BuildNavigation(ground.Transform);
        GuestArrival.Link(spawner, ground.Transform, FrontArea.Build(ground.Transform, assets, navigation));
        LeftWingArea.Build(ground.Transform, assets, navigation);
        RightWingArea.Build(ground.Transform, assets, navigation);
        ReceptionArea.Build(ground.Transform, assets, navigation);
        ToolStationArea.Build(ground.Transform, assets, navigation);
        QuestGuestArea.Build(ground.Transform, assets);
    }

    private static void AddPopupCanvas(GameAssets assets)
    {
        var canvas = UIObjects.CreateScreenCanvas("PopupCanvas", sortingOrder: 10);
        // Timer popups stand over buildings.
        canvas.GameObject.AddComponent<WorldUIConverter>();
        var service = UiParts.Fill("PopupService", canvas.RectTransform).GameObject.AddComponent<PopupService>();
        var price = new PriceButtons(ButtonFeedback.Of(assets, "Sfx_Deposit"), ButtonFeedback.Of(assets, "Sfx_Instant"));
        service.popupTemplateArray =
        [
            PopupTemplate.Of<SettingsPopup>(UiTemplates.CreateSettingsPopup(ButtonFeedback.Of(assets, "Sfx_Toggle"), ButtonFeedback.Of(assets, "Sfx_Close"))),
            PopupTemplate.Of<WarningMessagePopup>(UiTemplates.CreateWarningMessagePopup()),
            PopupTemplate.Of<ToolLevelRequirementsWarning>(UiTemplates.CreateToolLevelRequirementsWarning()),
            PopupTemplate.Of<ControlTutorialPopup>(QuestTemplates.CreateControlTutorialPopup()),
            PopupTemplate.Of<ProcessTimerPopup>(TimerTemplates.CreateProcessTimerPopup(ButtonFeedback.Of(assets, "Sfx_Skip"))),
            PopupTemplate.Of<ToolUpgradePopup>(ToolPopupTemplates.CreateToolUpgradePopup(price)),
            PopupTemplate.Of<RepairUpgradePopup>(ToolPopupTemplates.CreateRepairUpgradePopup(price)),
            PopupTemplate.Of<ToolUpgradeInfoPopup>(ToolPopupTemplates.CreateToolUpgradeInfoPopup(assets.Tools.Costs, assets.AllGatherables, ToolLevelEvents(assets), ButtonFeedback.Of(assets, "Sfx_Close"))),
        ];
    }

    /// <summary>The event of each tool level, from level 1 at index 0; level 1 is never reached by an upgrade.</summary>
    private static GameEvent?[] ToolLevelEvents(GameAssets assets) =>
        [null, assets.Events["Evt_ToolLevel2"], assets.Events["Evt_ToolLevel3"], assets.Events["Evt_ToolLevel4"]];

    /// <summary>Re-points the room-cleaning quest's arrow whenever a room becomes dirty or is cleaned.</summary>
    private static void AddCleanRoomListeners(GameAssets assets)
    {
        foreach (var (name, eventName, clean) in (ReadOnlySpan<(string, string, bool)>)[("CleanRoom_OnDirty", "Evt_RoomBecameDirty", false), ("CleanRoom_OnClean", "Evt_RoomCleaned", true)])
        {
            var listener = new GameObject(name).AddComponent<GameEventListener>();
            listener.gameEventTuple.events = [assets.Events[eventName]];
            listener.gameEventTuple.response.AddListener(() =>
            {
                if (!ServiceLocator.HasService<CleanRoomQuestService>()) return;
                var rooms = ServiceLocator.GetService<CleanRoomQuestService>()!;
                if (clean) rooms.OnRoomClean();
                else rooms.OnRoomDirty();
            });
        }
    }

    /// <summary>One listener per sound that plays it at the camera whenever one of its events is raised.</summary>
    private static void AddWorldSounds(GameAssets assets)
    {
        var root = new GameObject("WorldSounds");
        foreach (var (name, events) in assets.SoundEvents)
        {
            if (events.Events.Count == 0) continue;
            var effect = assets.SoundEffects[name];
            var listenerObject = new GameObject(name);
            listenerObject.Transform.SetParent(root.Transform, false);
            var listener = listenerObject.AddComponent<GameEventListener>();
            listener.gameEventTuple.events = events.Events.ToArray();
            listener.gameEventTuple.response.AddListener(() =>
            {
                if (ServiceLocator.HasService<SoundService>()) ServiceLocator.GetService<SoundService>()!.PlaySoundEffect(effect);
            });
        }
    }
}
