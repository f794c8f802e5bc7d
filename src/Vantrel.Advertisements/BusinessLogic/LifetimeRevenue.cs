using System.Globalization;
using Engine.Storage;

namespace Vantrel.BusinessLogic;

/// <summary>A running revenue total in US dollars, kept as invariant text under its key in the key-value store.</summary>
public class LifetimeRevenue
{
    public readonly string prefsKey;
    public double lifetimeRevenue;

    /// <summary>Loads the stored total; a stored text that is no valid revenue reads as 0 and is overwritten by the next save.</summary>
    public LifetimeRevenue(string prefsKey)
    {
        this.prefsKey = prefsKey;
        if (Prefs.HasKey(prefsKey))
            lifetimeRevenue = RevenueValues.Parse(Prefs.GetString(prefsKey)) ?? 0;
    }

    public double Revenue => lifetimeRevenue;

    /// <summary>Adds the revenue and saves the total; a revenue that is no finite number of at least 0 is refused with a warning.</summary>
    public void Increase(double revenue)
    {
        if (!RevenueValues.IsValid(revenue))
        {
            Log.WarningFormat("{0} :: {1} :: {2} is not a valid revenue; {3} stays {4}.",
                [nameof(LifetimeRevenue), nameof(Increase), RevenueValues.Text(revenue), prefsKey, RevenueValues.Text(lifetimeRevenue)]);
            return;
        }

        lifetimeRevenue += revenue;
        Prefs.SetString(prefsKey, RevenueValues.Text(lifetimeRevenue));
        // Saved at once: a total lost to a killed process would report its thresholds again.
        Prefs.Save();
    }
}
