using System.Globalization;
using Engine.UI;

namespace Resort.Game.World.Tools;

/// <summary>The tool station's price popup, with the damage now and at the next level.</summary>
public sealed class ToolUpgradePopup : UpgradePricePopup
{
    public Text? damageTxtNow;
    public Text? damageTxtNext;

    public void SetDamageTexts(int now, int next, bool hasNext)
    {
        if (damageTxtNow is not null) damageTxtNow.Value = now <= 0 ? "-" : now.ToString(CultureInfo.InvariantCulture);
        if (damageTxtNext is not null) damageTxtNext.Value = !hasNext ? "MAX" : next <= 0 ? "-" : next.ToString(CultureInfo.InvariantCulture);
    }
}
