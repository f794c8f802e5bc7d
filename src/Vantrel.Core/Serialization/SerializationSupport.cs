namespace Vantrel.Serialization;

/// <summary>Who can store a field of a type: the engine's own data, the SDK's generic data, or nobody.</summary>
public enum SerializationSupport
{
    Engine = 0,
    CoreGeneric = 1,
    None = 2,
}
