/*
 * Changes balances and tells the panels about it. Overloads taking a CurrencyType look up the
 * CurrencySO and pass it on, logging an error if there is none. Adding and removing work out a new
 * total and end in SetCurrency or SetCurrencyWithFlow. The first announces the change at once; the
 * second stores the balance at once but delays the announcement until the first coin lands.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Input = Engine.Input.Input;
using KeyCode = Engine.Input.KeyCode;

namespace Resort.Game.Framework.Currency;

/// <summary>
/// Reads, tests and changes the currencies' balances, and can add money with a show: coins fly from where it was
/// earned into the money panel, which counts up once the first coin lands.
/// </summary>
public sealed class CurrencyService : BaseService<CurrencyService>
{
    public const float ChangeTweenSeconds = 0.5f;
    public const float CoinScaleSeconds = 0.5f;
    public const float CoinFlySeconds = 1f;
    public const int DebugFlowAmount = 10;

    public event Action? OnFlowFinished;
    public CurrencySO[] currencyArray = [];

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.T)) AddCurrencyWithFlow(CurrencyType.Money, DebugFlowAmount, false);
        if (Input.GetKeyDown(KeyCode.R)) Debug.LogFormat("Money: {0}", GetCurrency(CurrencyType.Money, false));
    }

    /// <summary>
    /// Returns the first match in array order, so a second entry of the same type is never reached,
    /// and null when there is no match.
    /// </summary>
    public CurrencySO? GetCurrencySO(CurrencyType type)
    {
        foreach (var currency in currencyArray)
            if (currency.currencyType == type) return currency;
        return null;
    }

    public int GetCurrency(CurrencyType type, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) return GetCurrency(currency, isTemp);
        Debug.LogError("Currency not found! Returning 0");
        return 0;
    }

    public int GetCurrency(CurrencySO currency, bool isTemp) => isTemp ? currency.GetTempAmount() : currency.Amount;

    public bool CanAfford(CurrencyType type, int requiredAmount, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) return CanAfford(currency, requiredAmount, isTemp);
        Debug.LogError("Currency not found! Returning false");
        return false;
    }

    /// <summary>
    /// An exact match is enough: a balance of 50 can pay a price of 50.
    /// </summary>
    public bool CanAfford(CurrencySO currency, int requiredAmount, bool isTemp) => GetCurrency(currency, isTemp) >= requiredAmount;

    public void AddCurrency(CurrencyType type, int amount, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) AddCurrency(currency, amount, isTemp);
        else Debug.LogError("Currency not found!");
    }

    public void AddCurrency(CurrencySO currency, int amount, bool isTemp) =>
        SetCurrency(currency, SaturatingMath.Add(GetCurrency(currency, isTemp), amount), isTemp);

    public void RemoveCurrency(CurrencyType type, int amount, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) RemoveCurrency(currency, amount, isTemp);
        else Debug.LogError("Currency not found!");
    }

    /// <summary>
    /// Does not test whether the balance suffices: taking 50 from 30 asks for -20, which is stored
    /// as 0 unless the currency allows negative values. Call CanAfford first where that matters.
    /// </summary>
    public void RemoveCurrency(CurrencySO currency, int amount, bool isTemp) =>
        SetCurrency(currency, SaturatingMath.Subtract(GetCurrency(currency, isTemp), amount), isTemp);

    public void SetCurrency(CurrencyType type, int amount, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) SetCurrency(currency, amount, isTemp);
        else Debug.LogError("Currency not found");
    }

    /// <summary>
    /// The balance must be written before the event, because the panels read it back from the
    /// currency when they are notified.
    /// </summary>
    public void SetCurrency(CurrencySO currency, int amount, bool isTemp)
    {
        SetBalance(currency, amount, isTemp);
        currency.RaiseChanged(isTemp, ChangeTweenSeconds);
    }

    public void TransferTempAmount(CurrencyType type)
    {
        if (GetCurrencySO(type) is { } currency) TransferTempAmount(currency);
        else Debug.LogError("Currency not found!");
    }

    public void TransferTempAmount(CurrencySO currency)
    {
        // The temporary balance has to be read and added before it is cleared, or nothing would be
        // transferred.
        AddCurrency(currency, currency.GetTempAmount(), false);
        currency.SetTempAmount(0);
    }

    public void AddCurrencyWithFlow(CurrencyType type, int amount, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) AddCurrencyWithFlow(currency, amount, currency.defaultFlowProperties, isTemp);
        else Debug.LogError("Currency not found!");
    }

    public void AddCurrencyWithFlow(CurrencySO currency, int amount, bool isTemp) =>
        AddCurrencyWithFlow(currency, amount, currency.defaultFlowProperties, isTemp);

    public void AddCurrencyWithFlow(CurrencyType type, int amount, FlowProperties flow, bool isTemp)
    {
        if (GetCurrencySO(type) is { } currency) AddCurrencyWithFlow(currency, amount, flow, isTemp);
        else Debug.LogError("Currency not found!");
    }

    public void AddCurrencyWithFlow(CurrencySO currency, int amount, FlowProperties flow, bool isTemp) =>
        SetCurrencyWithFlow(currency, SaturatingMath.Add(GetCurrency(currency, isTemp), amount), flow, isTemp);

    /// <summary>
    /// Stores the new total, then launches the coins one after another. The amount is an absolute
    /// balance, not the sum added, and has no effect on how many coins fly.
    /// </summary>
    public void SetCurrencyWithFlow(CurrencySO currency, int amount, FlowProperties flow, bool isTemp)
    {
        var panel = isTemp ? currency.targetTempCurrencyPanel : currency.targetCurrencyPanel;
        // With no living panel to fly to, or no coin template, the change is made and announced
        // without a show.
        if (!IsAlive(panel) || currency.flowPieceTemplate is null)
        {
            SetCurrency(currency, amount, isTemp);
            return;
        }
        // Written before any coin moves, so CanAfford and the save see the new total even if the
        // animation is cut short.
        SetBalance(currency, amount, isTemp);

        var start = GetStartScreenPosition(flow.startTransform);
        if (flow.flowCount <= 0) return;
        // Spreads the launches over just under a second whatever the count: 10 coins start 0.1 s
        // apart, the last one after 0.9 s.
        var baseDelay = 1f / flow.flowCount;
        var count = flow.flowCount;
        for (var i = 0; i < count; i++)
        {
            // The callback runs long after the loop has ended, when i itself would equal count;
            // each coin needs its own copy.
            var index = i;
            var piece = ObjectPools.Spawn(currency.flowPieceTemplate, Transform);
            var pieceTransform = piece.Transform;
            pieceTransform.Position = VectorExtensions.GetRandomPositionInSphere(start, flow.radius);
            pieceTransform.LocalScale = Vector3.Zero;
            pieceTransform.TweenScale(1f, CoinScaleSeconds).SetDelay(baseDelay * index).SetLink(piece);
            // The flight waits for the coin to finish growing. With 10 coins, the first lands at
            // 0.5 + 1 = 1.5 s and the last at 0.9 + 1.5 = 2.4 s. The icon position is read now, so
            // coins do not follow a panel that moves later.
            pieceTransform.TweenMove(panel!.IconPosition, CoinFlySeconds)
                .SetEase(Ease.InBack)
                .SetDelay(baseDelay * index + CoinScaleSeconds)
                .SetLink(piece)
                .OnComplete(() =>
                {
                    ObjectPools.Despawn(piece);
                    // The count-up lasts as long as the gap between first and last landing, 0.1 ×
                    // 9 = 0.9 s for 10 coins, so both end together. A single coin gives a duration
                    // of 0.
                    if (index == 0) currency.RaiseChanged(isTemp, baseDelay * (count - 1));
                    // All flights take equally long, so the highest index lands last and marks the
                    // end of the flow.
                    if (index == count - 1) OnFlowFinished?.Invoke();
                });
        }
    }

    /// <summary>The screen point a flow starts from: the screen's centre, a screen UI element's own position, or a world object's screen point.</summary>
    public Vector3 GetStartScreenPosition(Transform? start)
    {
        if (start is null) return Helpers.GetScreenMidPosition();
        if (start.GetComponent<RectTransform>() is { } rect)
        {
            var point = RectTransformUtility.PivotScreenPoint(rect);
            return new Vector3(point, 0f);
        }
        // Without a main camera a world position cannot be projected, so the flow starts from the
        // screen's centre.
        return Camera.Main is { } camera ? camera.WorldToScreenPoint(start.Position) : Helpers.GetScreenMidPosition();
    }

    /// <summary>
    /// Raises no event, so each caller decides when the panels hear of the change.
    /// </summary>
    private static void SetBalance(CurrencySO currency, int amount, bool isTemp)
    {
        if (isTemp) currency.SetTempAmount(amount);
        else currency.Amount = amount;
    }
}
