namespace Vantrel;

/// <summary>A record told when a configuration patch changed it in place.</summary>
public interface IExternalUpdateNotifier
{
    void UpdatedExternally();
}
