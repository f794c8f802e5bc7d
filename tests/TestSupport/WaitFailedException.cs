namespace TestSupport;

/// <summary>A wait that gave up: its message names what it waited for, how long, and what it saw.</summary>
public sealed class WaitFailedException(string message) : Exception(message);
