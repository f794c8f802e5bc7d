namespace Vantrel.Serialization;

/// <summary>
/// The field's value lives in the generic data of its owner (an <see cref="IGenericDataProvider"/>) under the
/// field's path, and is written from there with its type tag.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GenericObjectAttribute : Attribute;
