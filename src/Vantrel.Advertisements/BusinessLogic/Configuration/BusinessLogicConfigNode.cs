namespace Vantrel.BusinessLogic.Configuration;

/// <summary>
/// The "businessLogic" node: the click switches, the dynamic revenue switches used without remote configuration,
/// and the seven threshold lists the trackers walk. Each list is a record of its own that its calculator shares.
/// </summary>
public class BusinessLogicConfigNode : ConfigNode
{
    public const string ConfigKey = "businessLogic";
    public const string DefaultNodeFileName = "Business Logic Config Node";

    public bool importFirebaseConfig = true;
    public bool facebookMediationClickedEvents;
    public bool mmpMediationClickedEvents;
    public bool tiktokMediationClickedEvents;
    public bool useDynamicRevenueFb;
    public bool useDynamicRevenueMmp;
    public bool useDynamicRevenueTikTok;
    public bool facebookCrossPromotionClickedEvents;
    public bool mmpCrossPromotionClickedEvents;
    public bool tikTokCrossPromotionClickedEvents;
    public ThresholdCalculatorConfiguration firebaseAdRevenueThresholds = new([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 1f, 2f], true);
    public ThresholdCalculatorConfiguration mmpAdRevenueThresholds = new([0f, 0.3f, 0.4f, 0.5f, 0.7f, 1f, 2f], false);
    public ThresholdCalculatorConfiguration facebookAdRevenueThresholds = new(SocialAdRevenueThresholds, true);
    public ThresholdCalculatorConfiguration tikTokAdRevenueThresholds = new(SocialAdRevenueThresholds, true);
    public ThresholdCalculatorConfiguration mmpIapRevenueThresholds = new([0f], false);
    public ThresholdCalculatorConfiguration facebookIapRevenueThresholds = new([0f], false);
    public ThresholdCalculatorConfiguration tikTokIapRevenueThresholds = new([0f], false);
    public bool debugMode;

    private static readonly float[] SocialAdRevenueThresholds =
        [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 10f, 20f, 50f];

    public override string Key => ConfigKey;

    /// <summary>Sorts each threshold list and starts it at 0, in field order.</summary>
    public override bool Validate()
    {
        foreach (var thresholds in ThresholdRecords())
            thresholds.Validate();
        return base.Validate();
    }

    public override void OnDeserialization(object? sender) => Validate();

    protected override void OnContentExternallyUpdated() => Validate();

    private IEnumerable<ThresholdCalculatorConfiguration> ThresholdRecords()
    {
        // A section may set a list to null; the walk then starts from an empty record.
        firebaseAdRevenueThresholds ??= new();
        mmpAdRevenueThresholds ??= new();
        facebookAdRevenueThresholds ??= new();
        tikTokAdRevenueThresholds ??= new();
        mmpIapRevenueThresholds ??= new();
        facebookIapRevenueThresholds ??= new();
        tikTokIapRevenueThresholds ??= new();
        return [firebaseAdRevenueThresholds, mmpAdRevenueThresholds, facebookAdRevenueThresholds, tikTokAdRevenueThresholds,
            mmpIapRevenueThresholds, facebookIapRevenueThresholds, tikTokIapRevenueThresholds];
    }
}
