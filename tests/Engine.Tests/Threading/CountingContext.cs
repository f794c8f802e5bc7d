namespace Engine.Tests.Threading;

/// <summary>A host's context that counts the async work begun under it, as a test runner's does to wait for it.</summary>
internal sealed class CountingContext : SynchronizationContext
{
    public int Started { get; private set; }

    public override void OperationStarted() => Started++;
}
