/*
 * Collects the player's components once, when the service initializes, and offers them to other
 * code such as PlayerMovement, which looks this service up and takes its animation and item parts.
 * Until OnInitialized has run, the properties with private setters are null; the movement and tool
 * parts stay null afterwards if the object has none.
 */
using Engine;
using Resort.Game.Framework.Services;
using Resort.Game.World.Gathering;
using Resort.Game.World.Items;
using Resort.Game.World.Tools;

namespace Resort.Game.World.Characters;

/// <summary>The player character: the one place through which the rest of the world reaches its parts.</summary>
public sealed class Player : BaseService<Player>
{
    public AnimationController? animationController;
    public ActionItemManager? actionItemManager;
    public Transform? questArrowPoint;
    public Transform? questArrowHolder;

    public PlayerMovement? PlayerMovement { get; private set; }

    public PlayerGathering? PlayerGathering { get; private set; }

    public ToolManager? ToolManager { get; private set; }

    public AnimationController? AnimationController => animationController;

    public ActionItemManager? ActionItemManager => actionItemManager;

    public Transform? QuestArrowPoint => questArrowPoint;

    public Transform? QuestArrowHolder => questArrowHolder;

    protected override void OnInitialized()
    {
        PlayerMovement = GetComponent<PlayerMovement>();
        ToolManager = GetComponentInChildren<ToolManager>(includeInactive: true);
        // The tool manager is initialized first because the item manager and the gathering both
        // receive it.
        ToolManager?.Initialize();
        actionItemManager ??= GetComponentInChildren<ActionItemManager>(includeInactive: true);
        actionItemManager?.Initialize(ToolManager);
        // Gathering is added when the object lacks it, so PlayerGathering is set from here on.
        PlayerGathering = GetComponent<PlayerGathering>() ?? GameObject.AddComponent<PlayerGathering>();
        PlayerGathering.Initialize(PlayerMovement, animationController, ToolManager);
    }
}
