namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The screen size in pixels when a query is built.</summary>
[Serializable]
public class CrossPromoScreenResolution
{
    public int width;
    public int height;
}
