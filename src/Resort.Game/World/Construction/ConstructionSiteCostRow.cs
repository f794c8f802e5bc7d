using System.Globalization;
using Engine;
using Engine.UI;

namespace Resort.Game.World.Construction;

/// <summary>One line of a ground label: the icon of what is owed and how many.</summary>
public sealed class ConstructionSiteCostRow : Behaviour
{
    public Image? icon;
    public Text? amountText;

    public void Set(string? sprite, int amount)
    {
        if (icon is not null)
        {
            icon.SpriteName = sprite;
            icon.Enabled = sprite is not null;
        }
        if (amountText is not null) amountText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
