namespace Platform.Vendors.Attribution;

/// <summary>The store whose purchases the purchase connector observes.</summary>
public enum Store
{
    Google = 0,
}
