namespace Vantrel;

/// <summary>Untyped view of an observable value holder.</summary>
public interface ISmartProperty
{
    object? Value { get; set; }

    event Action<ISmartProperty> ValueChanged;
}
