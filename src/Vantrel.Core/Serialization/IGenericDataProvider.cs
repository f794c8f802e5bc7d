namespace Vantrel.Serialization;

/// <summary>
/// An owner of free-form data kept beside its fields: values of <see cref="GenericObjectAttribute"/> fields,
/// stored as trees keyed by the "/"-joined path of field names and element indexes from the owner.
/// </summary>
public interface IGenericDataProvider
{
    PropertyTree GenericData { get; }

    /// <summary>The tree at the path, or none when a segment is missing.</summary>
    PropertyTree? GetGenericData(string path);

    /// <summary>The tree at the path, creating empty trees for missing segments.</summary>
    PropertyTree GetOrCreateGenericData(string path);

    void MarkDirty();

    void UpdateIfDirty();
}
