namespace Engine.Tests.Threading;

/// <summary>
/// A host's context that counts the async work begun under it, as a test runner's does to wait for it, and the
/// continuations posted to it, which it never runs, as a runner's context that nobody pumps any more.
/// </summary>
internal sealed class CountingContext : SynchronizationContext
{
    public int Started { get; private set; }

    public int Posted { get; private set; }

    public override void OperationStarted() => Started++;

    public override void Post(SendOrPostCallback d, object? state) => Posted++;
}
