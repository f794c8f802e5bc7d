/*
 * Shows one balance of a currency as text and counts towards the new value when the currency
 * announces a change. Awake subscribes to the currency and the menu, then writes the first value;
 * OnDestroy undoes this. While the menu is up, the panel registers itself on the CurrencySO, which
 * is where CurrencyService looks for the target of flying coins.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Menus;

namespace Resort.Game.Framework.Currency;

/// <summary>A HUD panel showing one balance; while its menu is up it is the currency's target for coin flows.</summary>
public sealed class CurrencyPanel : Behaviour
{
    public CurrencySO? currencySO;
    public PanelType panelType;
    public Image? icon;
    public Text? amountText;
    public BaseMenu? menu;
    /// <summary>
    /// The balance being counted towards, which is already final while the text still shows values
    /// in between.
    /// </summary>
    public int currentAmount;

    private ValueTween<int>? _count;

    /// <summary>Where the coins fly to: the icon's position, which on a screen canvas is its screen point.</summary>
    public Vector3 IconPosition
    {
        get
        {
            if (icon is null) return Transform.Position;
            var point = RectTransformUtility.PivotScreenPoint(icon.RectTransform);
            return new Vector3(point, 0f);
        }
    }

    protected override void Awake()
    {
        if (currencySO is not null)
        {
            // Listens to one balance only, since both events share a handler and the wrong one
            // would start a needless count.
            if (panelType == PanelType.Normal) currencySO.OnCurrencyChanged += UpdateCurrencyText;
            else currencySO.OnTempAmountChanged += UpdateCurrencyText;
        }
        if (menu is not null)
        {
            menu.OnAppear += OnMenuAppeared;
            menu.OnDisappear += OnMenuDisappeared;
        }
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (currencySO is not null)
        {
            // Removing a handler that was never added does nothing, so both events can be cleared
            // without checking the panel type.
            currencySO.OnCurrencyChanged -= UpdateCurrencyText;
            currencySO.OnTempAmountChanged -= UpdateCurrencyText;
            // Clears the slot only if this panel still holds it, so another panel registered since
            // then is kept.
            if (currencySO.targetCurrencyPanel == this) currencySO.targetCurrencyPanel = null;
            if (currencySO.targetTempCurrencyPanel == this) currencySO.targetTempCurrencyPanel = null;
        }
        if (menu is not null)
        {
            menu.OnAppear -= OnMenuAppeared;
            menu.OnDisappear -= OnMenuDisappeared;
        }
    }

    public void Initialize()
    {
        if (currencySO is null) return;
        if (icon is not null) icon.SpriteName = currencySO.icon;
        currentAmount = Balance();
        WriteText(currentAmount);
    }

    public void UpdateCurrencyText(float tweenDuration)
    {
        // Starts from the previous target: after a change from 100 to 150, a change to 180 counts
        // from 150 to 180.
        var from = currentAmount;
        currentAmount = Balance();
        // Stops the running count first, or two tweens would write to the same text in turn.
        _count?.Kill();
        _count = Tween.Int(from, currentAmount, tweenDuration, WriteText)
            .SetLink(this)
            .OnComplete(() =>
            {
                _count = null;
                // Ends on the exact stored target, whatever the last tween step wrote.
                WriteText(currentAmount);
            });
    }

    public void OnMenuAppeared()
    {
        if (currencySO is null) return;
        if (panelType == PanelType.Normal) currencySO.targetCurrencyPanel = this;
        else currencySO.targetTempCurrencyPanel = this;
    }

    public void OnMenuDisappeared()
    {
        if (currencySO is null) return;
        if (panelType == PanelType.Normal) currencySO.targetCurrencyPanel = null;
        else currencySO.targetTempCurrencyPanel = null;
    }

    private int Balance() => currencySO is null ? 0 : panelType == PanelType.Normal ? currencySO.Amount : currencySO.GetTempAmount();

    private void WriteText(int amount)
    {
        if (amountText is not null) amountText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
