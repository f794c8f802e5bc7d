namespace Vantrel.Advertisements;

/// <summary>The ad unit name of a result-type key, used in configuration rows and logs.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class AdUnitNameAttribute : Attribute
{
    public readonly string adUnitName;

    public AdUnitNameAttribute(string adUnitName)
    {
        this.adUnitName = adUnitName;
    }
}
