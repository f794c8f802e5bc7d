namespace Vantrel.Advertisements;

/// <summary>What every ad configuration node of one run shares: whether the pattern selector exists and the lock switch.</summary>
internal sealed class SelectorAvailability
{
    public bool PatternSelectorAvailable { get; set; }

    public bool LockSelectorsEnabled { get; set; } = true;

    public IReadOnlyList<Type> AdUnitTypes { get; set; } = [];
}
