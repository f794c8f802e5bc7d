/*
 * Holds the player's level and the experience gathered within it, loaded from the save on
 * initialisation and written back after each accepted gain. AddXP is the way in: it adds, saves,
 * raises OnXPAdded, then lets CheckLevelUp turn experience into levels, raising OnLevelUp for each
 * one. Requirements come from levelConfig; without it gains are ignored.
 */
using Engine.Logging;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Levels;

/// <summary>The player's experience level: gains raise it, several levels at once when large, up to the highest level.</summary>
public sealed class PlayerLevelService : BaseService<PlayerLevelService>
{
    public const string LEVEL_KEY = "Player_CurrentLevel";
    public const string XP_KEY = "Player_CurrentXP";
    public const int MissingConfigurationRequirement = 9999;

    public LevelConfigSO? levelConfig;

    public event Action<int>? OnLevelUp;

    /// <summary>The amount added and the experience total before any level-up.</summary>
    public event Action<int, int>? OnXPAdded;

    public int CurrentLevel { get; private set; } = 1;

    /// <summary>
    /// Counts from the start of the current level, since each level-up subtracts what that level
    /// cost.
    /// </summary>
    public int CurrentXP { get; private set; }

    protected override void OnInitialized()
    {
        CurrentLevel = SaveService.Get(LEVEL_KEY, 1);
        CurrentXP = SaveService.Get(XP_KEY, 0);
    }

    public int GetCurrentRequiredXP()
    {
        if (levelConfig is null)
        {
            Debug.LogError("PlayerLevelService: LevelConfigSO atanmamış!");
            return MissingConfigurationRequirement;
        }
        return levelConfig.GetRequiredXPForLevel(CurrentLevel);
    }

    public float GetProgressRatio()
    {
        if (levelConfig is null || CurrentLevel >= levelConfig.maxLevel) return 1f;
        return (float)CurrentXP / GetCurrentRequiredXP();
    }

    public void AddXP(int amount)
    {
        if (amount <= 0 || levelConfig is null || CurrentLevel >= levelConfig.maxLevel) return;
        CurrentXP += amount;
        SaveService.Set(XP_KEY, CurrentXP);
        OnXPAdded?.Invoke(amount, CurrentXP);
        CheckLevelUp();
    }

    /// <summary>
    /// With requirements of 100 and 150, a level 1 player holding 80 who gains 200 has 280: level 2
    /// with 180 left, then level 3 with 30. OnLevelUp fires inside the loop, so its listeners can
    /// still see experience that is about to buy the next level.
    /// </summary>
    private void CheckLevelUp()
    {
        if (levelConfig is null || CurrentLevel >= levelConfig.maxLevel) return;
        var required = GetCurrentRequiredXP();
        if (CurrentXP < required) return;
        while (CurrentXP >= required)
        {
            if (CurrentLevel >= levelConfig.maxLevel) break;
            CurrentLevel++;
            CurrentXP -= required;
            OnLevelUp?.Invoke(CurrentLevel);
            if (CurrentLevel >= levelConfig.maxLevel)
            {
                // The surplus is dropped at the highest level, where AddXP takes no more.
                CurrentXP = 0;
                break;
            }
            required = GetCurrentRequiredXP();
        }
        SaveService.Set(LEVEL_KEY, CurrentLevel);
        SaveService.Set(XP_KEY, CurrentXP);
    }
}
