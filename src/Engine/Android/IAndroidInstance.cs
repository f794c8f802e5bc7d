namespace Engine.Android;

/// <summary>The simulated side of one Android object.</summary>
public interface IAndroidInstance
{
    string ClassName { get; }

    object? Call(string method, object?[] args);

    object? Get(string field);

    void Set(string field, object? value);
}
