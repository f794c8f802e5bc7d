using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The tool station on the beach west of the guest path: a work bench with an anvil, revealed by a quest; and the
/// binding that marks the level-3 quest done when the hammer reaches level 3.
/// </summary>
internal static class ToolStationArea
{
    public const string RevealId = "Reveal_ToolStation";
    public const string TargetId = "ToolStation";
    public const float TriggerSide = 3.2f;
    public const string LevelThreeEvent = "Evt_ToolLevel3";
    public const string LevelThreeSkip = "Skip_ToolLevel3";

    public static readonly string[] HammerQuests = ["Q08_UpgradeTheHammer", "Q16_HammerLevel3"];

    public static readonly Vector3 Position = new(-9, 0, 1);
    public static readonly Vector3 PopupAnchor = new(0, 3, 0);
    public static readonly Footprint Bench = Footprint.Box("Bench", -10f, 0.2f, -8f, 1.8f, 0.9f, Color.FromHex("#A8703A"));

    public static ToolUpgradeStation Build(Transform parent, GameAssets assets, NavSurface navigation)
    {
        var root = new GameObject(TargetId);
        root.Transform.SetParent(SiteBuilder.RevealHolder(parent, RevealId), false);
        root.Transform.Position = Position;
        root.AddComponent<QuestTarget>().TargetID = TargetId;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(TriggerSide, 2f, TriggerSide);
        trigger.Center = new Vector3(0, 1f, 0);

        var bench = FootprintBuilder.Build(root.Transform, Bench, navigation);
        Shapes.Add(bench, "Anvil", PrimitiveType.Cube, new Vector3(0.3f, 0.6f, 0), new Vector3(0.7f, 0.3f, 0.4f), "#7D7F86");
        Shapes.Add(bench, "Hammer", PrimitiveType.Cube, new Vector3(-0.5f, 0.5f, 0.2f), new Vector3(0.45f, 0.12f, 0.16f), ToolTemplates.HeadColours["Hammer_Iron"]);
        foreach (var quest in HammerQuests) QuestGlows.Add(root, assets, quest, bench);

        var anchor = new GameObject("PopupAnchor");
        anchor.Transform.SetParent(root.Transform, false);
        anchor.Transform.LocalPosition = PopupAnchor;

        var station = root.AddComponent<ToolUpgradeStation>();
        station.costsData = assets.Tools.Costs;
        station.popupWorldTarget = anchor.Transform;
        root.SetActive(false);
        BindLevelThreeSkip(parent, assets);
        return station;
    }

    /// <summary>Level 3 may come before its quest: reaching it lets that quest complete at once.</summary>
    private static void BindLevelThreeSkip(Transform parent, GameAssets assets)
    {
        var binding = new GameObject(LevelThreeSkip + "_Binding");
        binding.Transform.SetParent(parent, false);
        var listener = binding.AddComponent<GameEventListener>();
        listener.gameEventTuple.events = [assets.Catalogue.Get<GameEvent>(LevelThreeEvent)];
        var skip = assets.Catalogue.Get<SkipConditionSO>(LevelThreeSkip);
        listener.gameEventTuple.response.AddListener(skip.SetComplete);
    }
}
