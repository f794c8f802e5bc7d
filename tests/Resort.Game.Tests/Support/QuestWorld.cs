/*
 * Builds the smallest scene in which the quest system can run and hands out its parts through
 * properties. Open creates the objects inside a scene load, the quest system last, and steps one
 * frame before returning. It does not initialize the system, so the caller does that once saved
 * state and handlers are ready. Target, Event and Quest make the pieces a test adds around that
 * scene.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Characters;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>
/// A small scene for quest tests: the quest system over an authored list, the target registry, the focus service
/// with two focus cameras, the quest arrow, a bare player and a main camera. Chosen services can be left out.
/// </summary>
public sealed class QuestWorld
{
    private QuestWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null only until the load callback in Open has run; the private constructor leaves Open as
    /// the way to get an instance.
    /// </summary>
    public QuestSystem System { get; private set; } = null!;

    public QuestTargetRegistry? Registry { get; private set; }

    /// <summary>
    /// Stays null when Open is called with focus set to false, as Arrow does for its own switch.
    /// </summary>
    public TargetFocusService? Focus { get; private set; }

    public QuestArrow? Arrow { get; private set; }

    public Player? Player { get; private set; }

    public VirtualCamera PlayerCamera { get; private set; } = null!;

    public VirtualCamera[] FocusCameras { get; private set; } = [];

    /// <summary>
    /// The quest array becomes the main list in the order given, which is the order of the chain.
    /// The extra callback runs before the quest system is created, so whatever it adds is already
    /// in the scene by then.
    /// </summary>
    public static QuestWorld Open(HeadlessHost host, BaseQuestSO[] quests, bool focus = true, bool arrow = true, Action? extra = null)
    {
        var world = new QuestWorld(host);
        host.Load(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraBrain>();
            world.PlayerCamera = new GameObject("playerCamera").AddComponent<VirtualCamera>();
            world.Registry = new GameObject("Registry").AddComponent<QuestTargetRegistry>();
            if (focus)
            {
                world.FocusCameras = [new GameObject("focus0").AddComponent<VirtualCamera>(), new GameObject("focus1").AddComponent<VirtualCamera>()];
                world.Focus = new GameObject("Focus").AddComponent<TargetFocusService>();
                world.Focus.focusCameras = world.FocusCameras;
                world.Focus.playerCamera = world.PlayerCamera;
            }
            var player = new GameObject("Player");
            var point = new GameObject("questArrowPoint");
            // The arrow holder hangs under the point, and the point under the player, so the
            // arrow's visual moves along with the player.
            point.Transform.SetParent(player.Transform, false);
            var holder = new GameObject("questArrowHolder");
            holder.Transform.SetParent(point.Transform, false);
            world.Player = player.AddComponent<Player>();
            world.Player.questArrowPoint = point.Transform;
            world.Player.questArrowHolder = holder.Transform;
            if (arrow) world.Arrow = BuildArrow(holder.Transform);
            extra?.Invoke();
            world.System = new GameObject("QuestSystem").AddComponent<QuestSystem>();
            world.System.mainQuestList = new QuestListSO { Name = "TestList", questArray = quests };
        });
        // One frame passes so that the new components have been through an update before a test
        // touches them.
        host.Step();
        return world;
    }

    /// <summary>
    /// The object is inactive while its QuestTarget is added and named, so the component becomes
    /// active with its ID already set. Activating it earlier would expose a target without its ID.
    /// It is created in the current scene, so call this after Open.
    /// </summary>
    public Transform Target(string id, Vector3 position)
    {
        var holder = new GameObject(id);
        holder.SetActive(false);
        holder.Transform.Position = position;
        holder.AddComponent<QuestTarget>().TargetID = id;
        holder.SetActive(true);
        return holder.Transform;
    }

    public static GameEvent Event(string name = "Evt_Test") => new(name);

    /// <summary>
    /// Each call generates a fresh ID, which keeps the save keys of two quests apart even when
    /// their names match. A test that reloads a quest after a restart has to copy the old ID over.
    /// </summary>
    public static T Quest<T>(string name, int target = 1, params GameEvent[] progress) where T : BaseQuestSO, new() => new()
    {
        Name = name,
        ID = Guid.NewGuid().ToString(),
        questName = name,
        targetProgress = target,
        progressEventArray = progress,
    };

    /// <summary>
    /// Splits the arrow over two hierarchies: the visual and its model sit under the player's
    /// holder, while the camera and the target marker belong to the arrow's own root. The component
    /// is added once the whole tree stands, and its references are then wired by hand.
    /// </summary>
    private static QuestArrow BuildArrow(Transform holder)
    {
        var root = new GameObject("QuestArrow");
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(holder, false);
        var model = new GameObject("Model");
        model.Transform.SetParent(visual.Transform, false);
        var camera = new GameObject("ArrowCamera");
        camera.Transform.SetParent(root.Transform, false);
        var marker = new GameObject("Marker");
        marker.Transform.SetParent(root.Transform, false);
        var markerVisual = new GameObject("MarkerVisual");
        markerVisual.Transform.SetParent(marker.Transform, false);
        var markerModel = new GameObject("MarkerModel");
        markerModel.Transform.SetParent(markerVisual.Transform, false);
        var arrow = root.AddComponent<QuestArrow>();
        arrow.visualParent = visual.Transform;
        arrow.playerArrowModel = model;
        arrow.cameraTransform = camera.Transform;
        arrow.targetQuestArrow = marker.Transform;
        arrow.targetQuestArrowVisualParent = markerVisual.Transform;
        arrow.targetArrowModel = markerModel;
        return arrow;
    }
}
