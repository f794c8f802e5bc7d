namespace Engine.Android;

/// <summary>The simulated side of one Android class: its static members and its constructor.</summary>
public interface IAndroidClass
{
    string ClassName { get; }

    object? CallStatic(string method, object?[] args);

    object? GetStatic(string field);

    void SetStatic(string field, object? value);

    IAndroidInstance Construct(object?[] args);
}
