using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>The loaded parameters of every unit in a run, for the tester panels.</summary>
internal sealed class PatternParameterRegistry
{
    public Dictionary<AdUnit, IPatternParameterProvider> Parameters { get; } = [];

    public Action? Updated { get; set; }
}
