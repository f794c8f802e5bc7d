/*
 * Holds one currency's settings and gives access to its real and temporary balances, applying the
 * rule on negative values whenever one is set through Amount or SetTempAmount. Changing a balance
 * raises no event; CurrencyService calls RaiseChanged separately, which lets it hold back the
 * display until coins land.
 */
using Engine;
using Resort.Game.Framework.Saves;

namespace Resort.Game.Framework.Currency;

/// <summary>One currency: its saved balance, its temporary balance, and the HUD panels that show them now.</summary>
public sealed class CurrencySO
{
    /// <summary>
    /// Keeps the temporary balance apart from the real one, which is stored under the bare saveKey.
    /// </summary>
    public const string TempAmountKeyPrefix = "TempAmount_";

    public CurrencyPanel? targetCurrencyPanel;
    public CurrencyPanel? targetTempCurrencyPanel;
    public event Action<float>? OnCurrencyChanged;
    public event Action<float>? OnTempAmountChanged;
    public string icon = "";
    public int defaultValue;
    public CurrencyType currencyType;
    public string saveKey = "";
    public bool canBeNegative;
    public Template? flowPieceTemplate;
    public FlowProperties defaultFlowProperties = new();
    public bool hasTempAmount;
    public bool isTempAmountSaved;
    public bool canTempAmountBeNegative;
    /// <summary>
    /// Backs the temporary balance only while isTempAmountSaved is false; otherwise the store holds
    /// it.
    /// </summary>
    public int TempAmount;

    public string Name { get; init; } = "";

    /// <summary>The real balance, read from the store on every access.</summary>
    public int Amount
    {
        get => SaveService.Get(saveKey, defaultValue);
        // Storing -5 writes 0 unless canBeNegative is set.
        set => SaveService.Set(saveKey, value < 0 && !canBeNegative ? 0 : value);
    }

    public int GetTempAmount() => isTempAmountSaved ? SaveService.Get(TempAmountKeyPrefix + saveKey, 0) : TempAmount;

    public void SetTempAmount(int newTempAmount)
    {
        if (newTempAmount < 0 && !canTempAmountBeNegative) newTempAmount = 0;
        if (isTempAmountSaved) SaveService.Set(TempAmountKeyPrefix + saveKey, newTempAmount);
        else TempAmount = newTempAmount;
    }

    /// <summary>
    /// The sum stops at the int limits before SetTempAmount applies the negative rule.
    /// </summary>
    public void AddTempAmount(int amount) => SetTempAmount(SaturatingMath.Add(GetTempAmount(), amount));

    public void RemoveTempAmount(int amount) => SetTempAmount(SaturatingMath.Subtract(GetTempAmount(), amount));

    internal void RaiseChanged(bool isTemp, float tweenDuration)
    {
        if (isTemp) OnTempAmountChanged?.Invoke(tweenDuration);
        else OnCurrencyChanged?.Invoke(tweenDuration);
    }

    public override string ToString() => Name;
}
