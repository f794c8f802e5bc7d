namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>Where a promoted app can be opened: each store or the web, when the server names it.</summary>
[Serializable]
public class CrossPromoClickTarget
{
    public CrossPromoAppStoreClickTarget? appStore;
    public CrossPromoWebTarget? web;
    public CrossPromoAndroidTarget? googlePlay;
    public CrossPromoAndroidTarget? amazonStore;
    public CrossPromoAndroidTarget? samsungStore;
}
