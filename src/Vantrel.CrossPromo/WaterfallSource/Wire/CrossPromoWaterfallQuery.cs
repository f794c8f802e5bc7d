using Vantrel.Privacy;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The body of a queue or more-games request; members are written in field order, absent texts as null.</summary>
[Serializable]
public class CrossPromoWaterfallQuery : IMaskedForLog
{
    public string? productId;
    public string? queueName;
    public string idfa = "";
    public string? idfv;
    public string? gaid;
    public string? userCountry;
    public string? userRegion;
    public CrossPromoScreenResolution? resolution;
    public string? osType;
    public string? osVersion;
    public int deviceMemory;
    public string? userAgent;
    public List<string>? supportedClickTargets;
    public List<string>? adUnits;
    public string? deviceModel;

    /// <summary>The same query with the advertising identifier masked, for log lines.</summary>
    public object MaskedForLog()
    {
        var masked = (CrossPromoWaterfallQuery)MemberwiseClone();
        masked.idfa = IdentifierMask.Mask(idfa);
        masked.gaid = gaid == null ? null : IdentifierMask.Mask(gaid);
        return masked;
    }
}
