namespace Vantrel;

/// <summary>A record built from the whole configuration, told when the configuration tree changed.</summary>
public interface IPropertyTreeUpdateWatcher
{
    void OwnerPropertyTreeUpdated();
}
