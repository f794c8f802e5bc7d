using Vantrel.Privacy;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>Who a tracking payload speaks for; the identifiers are masked whenever the payload is logged.</summary>
[Serializable]
public class PayloadBase : IMaskedForLog
{
    public string? idfa;
    public string? idfv;
    public string? appId;

    /// <summary>The same payload with both identifiers masked, for log lines.</summary>
    public object MaskedForLog()
    {
        var masked = (PayloadBase)MemberwiseClone();
        masked.idfa = idfa == null ? null : IdentifierMask.Mask(idfa);
        masked.idfv = idfv == null ? null : IdentifierMask.Mask(idfv);
        return masked;
    }
}
