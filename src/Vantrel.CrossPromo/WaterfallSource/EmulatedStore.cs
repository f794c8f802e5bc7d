namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The store a development run pretends to be installed from.</summary>
public enum EmulatedStore
{
    GooglePlay = 0,
    AmazonApps = 1,
    SamsungGalaxy = 2,
}
