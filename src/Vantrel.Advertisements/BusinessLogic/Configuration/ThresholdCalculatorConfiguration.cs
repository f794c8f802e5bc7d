namespace Vantrel.BusinessLogic.Configuration;

/// <summary>Revenue thresholds in US dollars, ascending from 0 once validated, and whether passing one is reported.</summary>
[Serializable]
public class ThresholdCalculatorConfiguration
{
    public List<float> thresholds = [];
    public bool eventsEnabled = true;

    public ThresholdCalculatorConfiguration()
    {
    }

    public ThresholdCalculatorConfiguration(IEnumerable<float> thresholds, bool eventsEnabled)
    {
        this.thresholds = [.. thresholds];
        this.eventsEnabled = eventsEnabled;
    }

    /// <summary>Sorts the list and puts 0, the start of every walk, in front when it is not there.</summary>
    public void Validate()
    {
        thresholds ??= [];
        // A comparison, not the default comparer: that one is made by reflection, and its sort compiled at run time.
        thresholds.Sort(static (a, b) => a.CompareTo(b));
        if (thresholds.Count == 0 || thresholds[0] != 0f)
            thresholds.Insert(0, 0f);
    }
}
