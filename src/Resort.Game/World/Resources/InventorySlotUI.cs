/*
 * Shows one item's icon and amount; the HUD calls Initialize once and then UpdateAmount on each
 * change.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Resources;

/// <summary>One item of the HUD's inventory row: its icon and count, shown while the count is above zero.</summary>
public sealed class InventorySlotUI : Behaviour
{
    public const float PopScale = 0.2f;
    public const float PopSeconds = 0.2f;

    public Image? _iconImage;
    public Text? _amountText;

    public PoolKey Key { get; set; }

    public void Initialize(PoolKey key, string icon)
    {
        Key = key;
        if (_iconImage is not null) _iconImage.SpriteName = icon;
        // Stays hidden until the first amount above zero arrives.
        GameObject.SetActive(false);
    }

    public void UpdateAmount(int amount)
    {
        if (_amountText is not null) _amountText.Value = amount.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(amount > 0);
        if (amount <= 0) return;
        // Quick changes can interrupt a running pop, so it is ended and the scale set back to one;
        // otherwise the next pop would start from a distorted size.
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.TweenPunchScale(new Vector3(PopScale), PopSeconds, 10, 1f);
    }
}
