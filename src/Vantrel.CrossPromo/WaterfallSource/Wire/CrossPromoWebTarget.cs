namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The web page of a promoted app; only its address is read.</summary>
[Serializable]
public class CrossPromoWebTarget
{
    public string? url;
    public bool ignoreWhitelist;
}
