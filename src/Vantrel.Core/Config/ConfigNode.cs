using System.Runtime.Serialization;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>
/// A module's settings record: its fields are the settings, with their defaults set at construction, filled
/// from the configuration sub-tree under <see cref="Key"/>. Node types declare that key as a constant
/// <c>ConfigKey</c>, so <see cref="Config.GetConfigNode{T}()"/> finds it from the type alone.
/// </summary>
public abstract class ConfigNode : IDeserializationCallback, IExternalUpdateController, IExternalUpdateNotifier
{
    [DontSerializeToConfig]
    public bool useThisConfig = true;

    [DontSerializeToConfig]
    public bool isUpToDateWithConfig = true;

    /// <summary>Where the node was imported from when it came from a spreadsheet.</summary>
    [DontSerializeToConfig]
    public GoogleSheetsCache googleSheetsCache = new();

    /// <summary>Raised after a configuration patch changed this record in place.</summary>
    public event Action? UpdatedExternally;

    /// <summary>Listeners are not kept: nothing owns a node as a container here.</summary>
    public event Action? ContainerUpdated
    {
        add { }
        remove { }
    }

    public abstract string Key { get; }

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    public virtual bool WantsExternalUpdates => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    public virtual void OnDeserialization(object? sender)
    {
    }

    public virtual void OnWillSerialize()
    {
    }

    public virtual bool IsValid() => true;

    public virtual bool Validate() => false;

    public virtual void OnOwnerContainerUpdated()
    {
    }

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
