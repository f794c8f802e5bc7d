namespace Engine.Devices;

/// <summary>A named action of the debug-options console.</summary>
public sealed record DebugOption(string Name, string Category, Action Action, object? Container);
