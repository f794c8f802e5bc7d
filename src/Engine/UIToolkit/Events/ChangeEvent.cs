namespace Engine.UIToolkit;

/// <summary>A field's value changed; sent to the field alone.</summary>
public sealed class ChangeEvent<T>(T previousValue, T newValue) : EventBase
{
    public T previousValue { get; } = previousValue;

    public T newValue { get; } = newValue;
}
