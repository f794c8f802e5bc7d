/*
 * Builds the hidden tool station and wires the level-3 skip that works independently of it. Build
 * places a root under a reveal holder, gives it a trigger, a dressed bench, quest glows and a
 * popup anchor, connects the ToolUpgradeStation and then switches the root off. The skip binding
 * hangs directly under the parent, so the root's inactive state does not reach it. Quests, events
 * and costs come from GameAssets and are looked up by the names held here.
 */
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

    /// <summary>
    /// Position and Bench are both given in scene coordinates and must move together: the bench
    /// runs from -10 to -8 in X and 0.2 to 1.8 in Z, so its middle is (-9, 1), the same as
    /// Position.
    /// </summary>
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
        // The trigger is wider than the 2 × 1.6 m bench, reaching 0.6 m past it on the X sides and
        // 0.8 m on the Z sides, so a player standing at the edge is still inside it.
        trigger.Size = new Vector3(TriggerSide, 2f, TriggerSide);
        trigger.Center = new Vector3(0, 1f, 0);

        var bench = FootprintBuilder.Build(root.Transform, Bench, navigation);
        BuildWorkshop(bench);
        // Both hammer quests put their glow on the same bench, so it has to be built before this
        // loop.
        foreach (var quest in HammerQuests) QuestGlows.Add(root, assets, quest, bench);

        var anchor = new GameObject("PopupAnchor");
        anchor.Transform.SetParent(root.Transform, false);
        anchor.Transform.LocalPosition = PopupAnchor;

        var station = root.AddComponent<ToolUpgradeStation>();
        station.costsData = assets.Tools.Costs;
        station.popupWorldTarget = anchor.Transform;
        // The root goes inactive once its parts are wired, so the caller receives a station that
        // is still hidden.
        root.SetActive(false);
        BindLevelThreeSkip(parent, assets);
        return station;
    }

    /// <summary>
    /// The bench dressed as a smithy: a dark top with an anvil on its block, a hammer and tongs lying by it, a tool
    /// board behind with a saw and a wrench hanging on it, and a red toolbox at its foot.
    /// </summary>
    private static void BuildWorkshop(GameObject bench)
    {
        // The offsets fit an origin at the middle of the 0.9 m high bench: this slab spans 0.43 to
        // 0.51 around the bench's top at 0.45, and the toolbox's underside lies at -0.25 - 0.2 =
        // -0.45, ground level.
        Shapes.Add(bench, "Top", PrimitiveType.Cube, new Vector3(0, 0.47f, 0), new Vector3(2.1f, 0.08f, 1.7f), "#6B4423");
        Shapes.Add(bench, "AnvilBlock", PrimitiveType.Cube, new Vector3(0.45f, 0.58f, 0), new Vector3(0.4f, 0.16f, 0.3f), "#5A5C63");
        Shapes.Add(bench, "Anvil", PrimitiveType.Cube, new Vector3(0.45f, 0.72f, 0), new Vector3(0.8f, 0.14f, 0.36f), "#7D7F86");
        // The turn of -90° about Z lays the cone's height along +X. Its 0.3 m then runs from 0.80
        // to 1.10 and sinks 0.05 m into the anvil, which ends at 0.85.
        Shapes.Add(bench, "AnvilHorn", PrimitiveType.Cone, new Vector3(0.95f, 0.72f, 0), new Vector3(0.14f, 0.3f, 0.14f), "#7D7F86")
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        Shapes.Add(bench, "HammerHandle", PrimitiveType.Cube, new Vector3(-0.45f, 0.54f, 0.25f), new Vector3(0.6f, 0.06f, 0.08f), "#A8703A");
        Shapes.Add(bench, "HammerHead", PrimitiveType.Cube, new Vector3(-0.72f, 0.57f, 0.25f), new Vector3(0.14f, 0.12f, 0.26f), ToolTemplates.HeadColours["Hammer_Iron"]);
        Shapes.Add(bench, "Tongs", PrimitiveType.Cube, new Vector3(-0.35f, 0.53f, -0.3f), new Vector3(0.7f, 0.04f, 0.06f), "#3D3F45");
        Shapes.Add(bench, "Board", PrimitiveType.Cube, new Vector3(0, 1.25f, 0.82f), new Vector3(2f, 1.1f, 0.08f), "#C9A45C");
        foreach (var x in (float[])[-0.95f, 0.95f])
            Shapes.Add(bench, "BoardPost", PrimitiveType.Cube, new Vector3(x, 1f, 0.82f), new Vector3(0.1f, 1.6f, 0.1f), "#6B4423");
        // The tools hang in front of the board, whose near face is at 0.82 - 0.04 = 0.78. The
        // saw's far face is at 0.775, so it is not buried in the wood.
        Shapes.Add(bench, "Saw", PrimitiveType.Cube, new Vector3(-0.45f, 1.3f, 0.76f), new Vector3(0.7f, 0.22f, 0.03f), "#B8C0CC");
        Shapes.Add(bench, "SawHandle", PrimitiveType.Cube, new Vector3(-0.05f, 1.3f, 0.76f), new Vector3(0.16f, 0.2f, 0.04f), "#E76F51");
        Shapes.Add(bench, "Wrench", PrimitiveType.Cube, new Vector3(0.5f, 1.25f, 0.76f), new Vector3(0.08f, 0.6f, 0.03f), "#7D7F86");
        Shapes.Add(bench, "Toolbox", PrimitiveType.Cube, new Vector3(-1.35f, -0.25f, -0.3f), new Vector3(0.5f, 0.4f, 0.35f), "#E63946");
        Shapes.Add(bench, "ToolboxLid", PrimitiveType.Cube, new Vector3(-1.35f, -0.03f, -0.3f), new Vector3(0.52f, 0.05f, 0.37f), "#B52D38");
    }

    /// <summary>Level 3 may come before its quest: reaching it lets that quest complete at once.</summary>
    private static void BindLevelThreeSkip(Transform parent, GameAssets assets)
    {
        var binding = new GameObject(LevelThreeSkip + "_Binding");
        binding.Transform.SetParent(parent, false);
        var listener = binding.AddComponent<GameEventListener>();
        // The event and the skip condition are separate catalogue assets. Raising the event calls
        // SetComplete on the condition without involving the station object.
        listener.gameEventTuple.events = [assets.Catalogue.Get<GameEvent>(LevelThreeEvent)];
        var skip = assets.Catalogue.Get<SkipConditionSO>(LevelThreeSkip);
        listener.gameEventTuple.response.AddListener(skip.SetComplete);
    }
}
