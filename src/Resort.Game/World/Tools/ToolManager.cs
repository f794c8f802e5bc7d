/*
 * Keeps the tool level and makes the hand model and the HUD follow it. Initialize reads the saved
 * level and passes it to SetToolLevel, which clamps it, swaps the model and refreshes
 * ToolLevelMenu. UpgradeTool takes the same path one level up and then saves.
 */
using Engine;
using Resort.Game.Framework.Saves;
using Resort.Game.World.Characters;
using Resort.Game.World.Items;

namespace Resort.Game.World.Tools;

/// <summary>The player's hammer: its saved level, which nodes it may hit, and which model shows in the hand.</summary>
public sealed class ToolManager : Behaviour
{
    public const string SAVE_KEY_TOOL_LEVEL = "Tool_CurrentLevel";

    public List<ToolEntry> _tools = new();
    public int _startingLevel = 1;
    public ToolUpgradeCostsData? toolUpgradeCostsData;
    public ActionItemManager? actionItemManager;

    private bool _isTemporarilyHidden;

    public int CurrentToolLevel { get; set; }

    /// <summary>
    /// The highest Level among the entries, not their number, so the list may have gaps or be
    /// unsorted; an empty list gives the starting level.
    /// </summary>
    public int MaxLevel
    {
        get
        {
            if (_tools.Count == 0) return _startingLevel;
            var max = int.MinValue;
            foreach (var tool in _tools) max = Math.Max(max, tool.Level);
            return max;
        }
    }

    public bool IsMaxLevel => CurrentToolLevel >= MaxLevel;

    public void Initialize() => SetToolLevel(SaveService.Get(SAVE_KEY_TOOL_LEVEL, _startingLevel));

    public void SetToolLevel(int level)
    {
        // The inner Max keeps the upper bound from falling below 0, since Math.Clamp throws when
        // its minimum exceeds its maximum.
        CurrentToolLevel = Math.Clamp(level, 0, Math.Max(0, MaxLevel));
        UpdateVisuals();
        ToolLevelMenu.Instance?.UpdateToolUI(GetComponentInParent<Player>());
    }

    public void UpgradeTool()
    {
        if (CurrentToolLevel >= MaxLevel) return;
        SetToolLevel(CurrentToolLevel + 1);
        SaveService.Set(SAVE_KEY_TOOL_LEVEL, CurrentToolLevel);
    }

    public bool CanGather(int requiredLevel) => CurrentToolLevel >= requiredLevel;

    public void OnStartUsingTool() => actionItemManager?.HideAllItems();

    public void SetToolHidden(bool hidden)
    {
        _isTemporarilyHidden = hidden;
        UpdateVisuals();
    }

    /// <summary>The icon of the current level's entry; none at level 0 or past the end of the list.</summary>
    public string? GetCurrentToolSprite()
    {
        var index = CurrentToolLevel - 1;
        return index >= 0 && index < _tools.Count ? _tools[index].ToolSprite : null;
    }

    public int GetCurrentDamage() => toolUpgradeCostsData?.GetDamageForLevel(CurrentToolLevel) ?? 0;

    private void UpdateVisuals()
    {
        ToolEntry? shown = null;
        foreach (var tool in _tools)
        {
            tool.ToolObject?.SetActive(false);
            // Picks the highest entry not above the current level: with entries 1, 3 and 5, level
            // 4 shows the model of 3.
            if (tool.Level <= CurrentToolLevel && (shown is null || tool.Level > shown.Level)) shown = tool;
        }
        // Switched on only after the loop, because a later entry sharing the same model object
        // would turn it off again.
        if (shown?.ToolObject is { } model && !_isTemporarilyHidden) model.SetActive(true);
    }
}
