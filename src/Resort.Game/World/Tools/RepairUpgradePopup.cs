using Engine.UI;

namespace Resort.Game.World.Tools;

/// <summary>The price popup with a title instead of damage texts.</summary>
public sealed class RepairUpgradePopup : UpgradePricePopup
{
    public Text? titleText;

    public void SetTitle(string? text)
    {
        if (titleText is not null) titleText.Value = string.IsNullOrEmpty(text) ? "-" : text;
    }
}
