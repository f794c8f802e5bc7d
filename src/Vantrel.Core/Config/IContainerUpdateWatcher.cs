namespace Vantrel;

/// <summary>A record built from the whole configuration, told when the configuration object changed.</summary>
public interface IContainerUpdateWatcher
{
    void OwnerContainerUpdated();
}
