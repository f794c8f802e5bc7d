/*
 * Holds one value and tells subscribers when it changes. Setting Value compares, stores and then
 * notifies through OnValueChanged. Update and SendUpdateEvent split that path in two, so that a
 * caller can store first and notify later with the previous value it kept. The untyped
 * ISmartProperty view checks the type and then goes through the same setter, so both routes notify
 * alike.
 */
namespace Vantrel;

/// <summary>An observable value holder; every leaf of a <see cref="PropertyTree"/> is one of text.</summary>
public class SmartProperty<T> : IReadonlySmartProperty<T>, IContentUpdateNotifier<T>, ISmartProperty, ISmartProperty<T>
{
    protected T storedValue;

    // Most leaves are never observed: their listeners live apart, created on the first subscription.
    private Listeners? listeners;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    public event Action<T>? ValueChanged
    {
        add => (listeners ??= new Listeners()).ValueChanged += value;
        remove
        {
            if (listeners is not null)
                listeners.ValueChanged -= value;
        }
    }

    public event Action<T, T>? ValueChangedFrom
    {
        add => (listeners ??= new Listeners()).ValueChangedFrom += value;
        remove
        {
            if (listeners is not null)
                listeners.ValueChangedFrom -= value;
        }
    }

    event Action<ISmartProperty> ISmartProperty.ValueChanged
    {
        add => (listeners ??= new Listeners()).SmartPropertyValueChanged += value;
        remove
        {
            if (listeners is not null)
                listeners.SmartPropertyValueChanged -= value;
        }
    }

    public virtual T Value
    {
        get => storedValue;
        set
        {
            // Assigning an equal value ends here, so handlers run only for a real change; a
            // handler that writes the same value back does not start another round.
            if (EqualityComparer<T>.Default.Equals(storedValue, value))
                return;
            var previous = storedValue;
            storedValue = value;
            OnValueChanged(previous);
        }
    }

    object? ISmartProperty.Value
    {
        get => storedValue;
        set
        {
            // default(T) is non-null just for non-nullable value types, so null is refused for int
            // but accepted for string and int?.
            if (value is null && default(T) is not null)
                throw new InvalidCastException($"Cannot assign null to a property of {typeof(T)}.");
            if (value is not null && value is not T)
                throw new InvalidCastException($"Cannot assign {value.GetType()} to a property of {typeof(T)}.");
            Value = (T)value!;
        }
    }

    /// <summary>The stored value; writing does nothing.</summary>
    public object? ContentObject
    {
        get => storedValue;
        set { }
    }

    /// <summary>
    /// Reads the field, not the virtual Value, so an overridden getter is not consulted; a null
    /// holder converts to default(T).
    /// </summary>
    public static implicit operator T(SmartProperty<T>? property) => property is null ? default! : property.storedValue;

    public static implicit operator SmartProperty<T>(T value) => new(value);

    /// <summary>Stores without notifying; true when the value differed.</summary>
    internal bool Update(T value)
    {
        if (EqualityComparer<T>.Default.Equals(storedValue, value))
            return false;
        // The previous value is lost here, so a caller that means to call SendUpdateEvent must
        // read it beforehand.
        storedValue = value;
        return true;
    }

    /// <summary>Notifies a change that <see cref="Update"/> made.</summary>
    internal void SendUpdateEvent(T previousValue) => OnValueChanged(previousValue);

    protected void OnValueChanged(T previousValue)
    {
        // The hook runs even without listeners, and before they are looked up, so a subscription
        // it makes already receives this change.
        ValueChange();
        if (listeners is not { } current)
            return;
        // Each call passes storedValue as it is at that moment: if a handler sets a new value, the
        // events after it receive the newer one.
        current.ValueChanged?.Invoke(storedValue);
        current.ValueChangedFrom?.Invoke(storedValue, previousValue);
        current.SmartPropertyValueChanged?.Invoke(this);
    }

    /// <summary>Runs on every notified change, before the events.</summary>
    protected virtual void ValueChange()
    {
    }

    public override string ToString() => storedValue?.ToString() ?? "null";

    private sealed class Listeners
    {
        public Action<T>? ValueChanged;
        public Action<T, T>? ValueChangedFrom;
        public Action<ISmartProperty>? SmartPropertyValueChanged;
    }
}
