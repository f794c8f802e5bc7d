namespace Engine.Threading;

/// <summary>One callback queued for the main thread.</summary>
internal readonly record struct MainThreadWork(SendOrPostCallback Callback, object? State);
