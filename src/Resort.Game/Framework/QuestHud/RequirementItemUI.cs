/*
 * Draws one row of the quest card, which the card reuses for different items. Setup binds an item
 * and hands the amount to UpdateRemaining, which the card also calls alone when only the amount or
 * the held stock changes. The stored key links the row back to its item, both for the card through
 * GetKey and for the info button.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Resources;

namespace Resort.Game.Framework.QuestHud;

/// <summary>One requirement of the quest card: the item's icon and how many are still needed, green when held, a tick when none.</summary>
public sealed class RequirementItemUI : Behaviour
{
    public const float FocusSeconds = 2f;

    public Image? resourceIcon;
    public Text? amountText;
    public Text? outlineText;
    public Image? tickImage;
    public Button? infoButton;
    public Color enoughColor = new(0f, 1f, 0f, 1f);
    public Color notEnoughColor = new(1f, 0f, 0f, 1f);
    private PoolKey _currentKey;

    /// <summary>
    /// Activates the row first, since Hide may have switched it off. Removing the listener before
    /// adding it keeps one tap from focusing twice on a reused row.
    /// </summary>
    public void Setup(PoolKey key, string? icon, int remaining, bool hasEnough)
    {
        _currentKey = key;
        GameObject.SetActive(true);
        if (resourceIcon is not null)
        {
            resourceIcon.SpriteName = icon;
            // An item without an icon shows no image instead of an empty one.
            resourceIcon.Enabled = icon is not null;
        }
        UpdateRemaining(remaining, hasEnough);
        if (infoButton is null) return;
        infoButton.OnClick.RemoveListener(OnInfoClicked);
        infoButton.OnClick.AddListener(OnInfoClicked);
    }

    /// <summary>
    /// With nothing left the number and its outline give way to the tick; 0 and below both count as
    /// done.
    /// </summary>
    public void UpdateRemaining(int remaining, bool hasEnough)
    {
        var done = remaining <= 0;
        var text = remaining.ToString(CultureInfo.InvariantCulture);
        if (amountText is not null)
        {
            amountText.Enabled = !done;
            amountText.Value = text;
            amountText.Color = hasEnough ? enoughColor : notEnoughColor;
        }
        if (outlineText is not null)
        {
            outlineText.Enabled = !done;
            outlineText.Value = text;
        }
        if (tickImage is not null) tickImage.Enabled = done;
    }

    public void Hide() => GameObject.SetActive(false);

    public PoolKey GetKey() => _currentKey;

    protected override void OnDestroy() => infoButton?.OnClick.RemoveListener(OnInfoClicked);

    /// <summary>Shows the nearest node that drops this row's item and that the player's tool can break.</summary>
    private void OnInfoClicked()
    {
        if (!ServiceLocator.HasService<ResourceService>() || !ServiceLocator.HasService<TargetFocusService>()) return;
        if (ServiceLocator.GetService<ResourceService>()!.GetNearestGatherable(_currentKey) is not { } node) return;
        ServiceLocator.GetService<TargetFocusService>()!.Focus(node.Transform, FocusSeconds, null, false);
    }
}
