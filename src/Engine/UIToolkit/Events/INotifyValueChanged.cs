namespace Engine.UIToolkit;

/// <summary>An element with a value that tells its own listeners when the value changes.</summary>
public interface INotifyValueChanged<T>
{
    T value { get; set; }

    /// <summary>Sets the value without telling anyone.</summary>
    void SetValueWithoutNotify(T newValue);
}
