using Vantrel.BusinessLogic.Configuration;

namespace Vantrel.BusinessLogic;

/// <summary>
/// Walks a threshold list against a lifetime total and reports each threshold once, when the total reaches it.
/// The configuration is shared by reference: switching its events switches them for everyone holding it.
/// </summary>
public class ThresholdCalculator
{
    private readonly LifetimeRevenue lifetimeRevenue;
    private ThresholdCalculatorConfiguration configuration;
    private int actualThresholdIndex;

    public ThresholdCalculator(LifetimeRevenue lifetimeRevenue, ThresholdCalculatorConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(lifetimeRevenue);
        ArgumentNullException.ThrowIfNull(configuration);
        this.lifetimeRevenue = lifetimeRevenue;
        this.configuration = configuration;
        CalculateActualThreshold();
    }

    public float ActualThreshold =>
        configuration.thresholds is { Count: > 0 } thresholds && actualThresholdIndex < thresholds.Count ? thresholds[actualThresholdIndex] : 0f;

    public bool EventsEnabled
    {
        get => configuration.eventsEnabled;
        set => configuration.eventsEnabled = value;
    }

    /// <summary>The record the calculator walks.</summary>
    public ThresholdCalculatorConfiguration Configuration => configuration;

    /// <summary>Takes the new record and finds its position from the total, reporting nothing.</summary>
    public void UpdateConfiguration(ThresholdCalculatorConfiguration newConfiguration)
    {
        ArgumentNullException.ThrowIfNull(newConfiguration);
        configuration = newConfiguration;
        CalculateActualThreshold();
    }

    /// <summary>Reports every threshold the total has reached since the last call, lowest first.</summary>
    public void CalculateThreshold(Action<float>? thresholdReached)
    {
        var thresholds = configuration.thresholds;
        if (thresholds is null)
            return;
        for (var index = actualThresholdIndex + 1; index < thresholds.Count; index++)
        {
            if (lifetimeRevenue.Revenue < thresholds[index])
                return;
            actualThresholdIndex = index;
            if (thresholdReached is not null && configuration.eventsEnabled)
                thresholdReached(thresholds[index]);
        }
    }

    private void CalculateActualThreshold()
    {
        actualThresholdIndex = 0;
        var thresholds = configuration.thresholds;
        if (thresholds is null)
            return;
        for (var index = 0; index < thresholds.Count && lifetimeRevenue.Revenue >= thresholds[index]; index++)
            actualThresholdIndex = index;
    }
}
