using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

/// <summary>The probe unit's controller; the ad service finds it like the built-in ones.</summary>
public class ProbeController : AdUnitController<IProbeAdResult>
{
    public const string ConfigRow = """
        { "adUnitResultType": "IProbeAdResult", "selectorType": "Vantrel.TesterGUI.Tests.Advertisements.ReadyInOrderSelector`1", "autoPrepare": false, "autoPrepareOnFinished": false, "autoRetryOnPrepareFailed": false }
        """;

    public override IProbeAdResult GetDefaultResult() => new ProbeAdResult(currentPlacement);
}
