/*
 * Shows the current tool's icon and level on the HUD. Awake claims the single per-run slot and
 * makes the element transparent, then a routine started in OnEnable waits for a player whose tool
 * level is above 0, fills the element and fades it in. Later level changes arrive through
 * UpdateToolUI, which ToolManager calls on the instance.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.World.Characters;

namespace Resort.Game.World.Tools;

/// <summary>The HUD element with the tool's icon and "LVL n"; it fades in once the player's tool has a level.</summary>
public sealed class ToolLevelMenu : Behaviour
{
    public Image? toolIconImage;
    public Text? toolLevelText;
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 1f;
    private Player? _currentPlayer;

    /// <summary>The one element of this run; a new engine run starts without it.</summary>
    public static ToolLevelMenu? Instance
    {
        get => Slot.Value;
        private set => Slot.Value = value;
    }

    private static StrongBox<ToolLevelMenu?> Slot => EngineContext.Current.Local<StrongBox<ToolLevelMenu?>>();

    protected override void Awake()
    {
        // A holder that is no longer alive does not count, so a new element can take over its
        // slot.
        if (Instance is not null && IsAlive(Instance) && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    protected override void OnEnable() => StartRoutine(WaitForTool());

    protected override void OnDestroy()
    {
        // Only the holder empties the slot; a duplicate destroyed in Awake must not unregister the
        // element in use.
        if (Instance == this) Instance = null;
    }

    public void UpdateToolUI(Player? player)
    {
        // A given player replaces the remembered one; the scene is searched only when none is
        // given and the remembered one is missing or dead.
        if (player is not null) _currentPlayer = player;
        else if (_currentPlayer is null || !IsAlive(_currentPlayer)) _currentPlayer = FindObjectOfType<Player>();
        if (_currentPlayer?.ToolManager is not { CurrentToolLevel: > 0 } tools) return;
        if (toolIconImage is not null) toolIconImage.SpriteName = tools.GetCurrentToolSprite();
        if (toolLevelText is not null) toolLevelText.Value = "LVL " + tools.CurrentToolLevel.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator WaitForTool()
    {
        Player? player;
        while ((player = FindObjectOfType<Player>()) is null) yield return null;
        while (!IsAlive(player) || player.ToolManager is not { CurrentToolLevel: > 0 }) yield return null;
        UpdateToolUI(player);
        canvasGroup?.TweenFade(1f, fadeDuration).SetLink(this);
    }
}
