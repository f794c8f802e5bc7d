/*
 * Reads the current tool level from the player's ToolManager in Start and fills the title, icon,
 * damage texts and list of newly opened nodes from it. OnPreAppear then grows the panel and fades
 * its content in. OnPreDisappear raises the event for the level and deletes the pending key that
 * ToolUpgradeStation writes when an upgrade finishes. Without a registered player the level is 0,
 * for which no event exists. UI references left unset are skipped.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Gathering;

namespace Resort.Game.World.Tools;

/// <summary>
/// Shown when an upgrade finishes: the new level, the damage before and after, and the node kinds that level opens,
/// one by one. Closing it raises the event of the level reached; until then the station shows it again at each start.
/// </summary>
public sealed class ToolUpgradeInfoPopup : BasePopup
{
    public const float EntryDelaySeconds = 0.25f;
    public const float EntryScaleSeconds = 0.5f;
    public const float PanelGrowSeconds = 0.6f;
    public const float ContentFadeSeconds = 0.4f;

    public ToolUpgradeCostsData? toolUpgradeCostsData;
    public AllGatherableTemplatesSO? allGatherables;
    public Image? toolIcon;
    public Text? titleText;
    public Text? oldDamageText;
    public Text? newDamageText;
    public Template? unlockedBreakableUITemplate;
    public Transform? unlockedBreakablesParent;
    public RectTransform? breakablesPanel;
    public CanvasGroup? breakablesPanelContentCanvasGroup;
    /// <summary>The entry at index L − 1 belongs to tool level L.</summary>
    public GameEvent?[] toolUpgradeEventsArray = [];
    private int _toolLevel;
    private ToolManager? _toolManager;

    public int ToolLevel => _toolLevel;

    public static string Title(int level) => string.Format(CultureInfo.InvariantCulture, "Hammer Upgraded To \n <color=green>LVL {0} </color>", level);

    /// <summary>The event of a tool level; none for level 0, below, or past the end of the list.</summary>
    public static GameEvent? EventForLevel(IReadOnlyList<GameEvent?> events, int level)
    {
        // Level 1 maps to index 0. With three events, level 3 gives index 2, while level 0 gives
        // -1 and level 4 gives 3, both out of range, so the result is null.
        var index = level - 1;
        return index >= 0 && index < events.Count ? events[index] : null;
    }

    protected override void Start()
    {
        base.Start();
        _toolManager = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>()!.ToolManager : null;
        _toolLevel = _toolManager?.CurrentToolLevel ?? 0;
        FillToolInfo();
        FillUnlockedKinds();
    }

    protected override void OnPreAppear()
    {
        base.OnPreAppear();
        if (breakablesPanel is { } panel)
        {
            // The full size is read before the height is set to 0, because it is the size the
            // tween grows back to.
            var size = panel.SizeDelta;
            panel.SizeDelta = size with { Y = 0f };
            panel.TweenSize(size, PanelGrowSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetLink(this);
        }
        if (breakablesPanelContentCanvasGroup is { } content)
        {
            content.Alpha = 0f;
            content.TweenFade(1f, ContentFadeSeconds).SetUpdate(true).SetLink(this);
        }
    }

    protected override void OnPreDisappear()
    {
        base.OnPreDisappear();
        // The level is read again at closing, with the one from Start as the fallback. The event
        // is raised before the key is deleted, so a run that ends between the two shows the popup
        // again instead of losing the event.
        var level = _toolManager?.CurrentToolLevel ?? _toolLevel;
        EventForLevel(toolUpgradeEventsArray, level)?.Raise();
        SaveService.Delete<int>(ToolUpgradeStation.PendingInfoLevelKey);
    }

    private void FillToolInfo()
    {
        if (titleText is not null) titleText.Value = Title(_toolLevel);
        if (toolIcon is not null) toolIcon.SpriteName = _toolManager?.GetCurrentToolSprite();
        // At level 3 the old damage comes from the entry with FromLevel 2 and the new damage from
        // FromLevel 3. A level without an entry shows "0".
        if (oldDamageText is not null) oldDamageText.Value = Damage(_toolLevel - 1);
        if (newDamageText is not null) newDamageText.Value = Damage(_toolLevel);
    }

    private string Damage(int level) => (toolUpgradeCostsData?.GetDamageForLevel(level) ?? 0).ToString(CultureInfo.InvariantCulture);

    private void FillUnlockedKinds()
    {
        if (allGatherables is null || unlockedBreakableUITemplate is null) return;
        var template = unlockedBreakableUITemplate;
        var index = 0;
        foreach (var node in allGatherables.allGatherableTemplatesArray)
        {
            // Only nodes that need exactly this level count, not those opened earlier. Skipped
            // nodes do not advance the index, so the entries shown follow at 0, 0.25 and 0.5
            // seconds without gaps.
            if (node.Data.RequiredToolLevel != _toolLevel || node.Sprite is null) continue;
            var sprite = node.Sprite;
            Tween.DelayedCall(index * EntryDelaySeconds, () => AddEntry(template, sprite), ignoreTimeScale: true).SetLink(this);
            index++;
        }
    }

    private void AddEntry(Template template, string sprite)
    {
        var entry = template.Instantiate(unlockedBreakablesParent ?? Transform);
        entry.SetActive(true);
        entry.Transform.LocalScale = Vector3.Zero;
        entry.Transform.TweenScale(1f, EntryScaleSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetLink(entry);
        entry.GetComponent<UnlockedBreakableUI>()?.Initialize(sprite);
    }
}
