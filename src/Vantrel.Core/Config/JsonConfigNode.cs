/*
 * Lets a settings record be patched in place by RecordUpdater, which asks WantsExternalUpdates
 * before writing and calls the explicit notifier afterwards.
 */
using Vantrel.Utility;

namespace Vantrel;

/// <summary>A settings record held as a plain object and keyed by its type name.</summary>
public abstract class JsonConfigNode : IExternalUpdateController, IExternalUpdateNotifier
{
    public event Action? UpdatedExternally;

    public virtual bool WantsExternalUpdates => true;

    public static string GetTypeName(Type type) =>
        ReflectionUtility.StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName ?? type.FullName ?? type.Name);

    public static string GetConfigKey(Type type) => GetTypeName(type);

    public static string GetConfigKey<T>() => GetConfigKey(typeof(T));

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        // The subclass hook runs before the event, so subscribers see the record after the
        // subclass has brought its derived state up to date.
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
