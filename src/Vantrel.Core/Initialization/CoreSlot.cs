namespace Vantrel.Initialization;

/// <summary>One writable static property of the facade: its name, its type and how to read and write it.</summary>
public sealed class CoreSlot(string name, Type type, Func<object?> getter, Action<object?> setter)
{
    public string Name { get; } = name;

    public Type Type { get; } = type;

    public object? GetValue() => getter();

    public void SetValue(object? value) => setter(value);

    public override string ToString() => Name;
}
