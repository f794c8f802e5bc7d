using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.World.Construction;

/// <summary>One line of a ground label: the icon of what is owed and how many.</summary>
public sealed class ConstructionSiteCostRow : Behaviour
{
    private const float AmountSlack = 2f;

    public Image? icon;
    public Text? amountText;

    public void Set(string? sprite, int amount)
    {
        if (icon is not null)
        {
            icon.SpriteName = sprite;
            icon.Enabled = sprite is not null;
        }
        if (amountText is null) return;
        amountText.Value = amount.ToString(CultureInfo.InvariantCulture);
        FitAmount(amountText);
    }

    /// <summary>Widens the amount's box, and the row with it, to the widest amount shown: "100" never wraps to "10" over "0".</summary>
    private void FitAmount(Text amount)
    {
        var box = amount.RectTransform;
        var grow = MathF.Ceiling(amount.PreferredWidth) + AmountSlack - box.SizeDelta.X;
        if (grow <= 0f) return;
        box.SizeDelta += new Vector2(grow, 0f);
        if (GetComponent<RectTransform>() is { } row) row.SizeDelta += new Vector2(grow, 0f);
    }
}
