/*
 * Adapts the operation's Completed event to the await pattern: a finished operation continues at
 * once, otherwise the continuation is subscribed to the event.
 */
using System.Runtime.CompilerServices;
using Engine.Web;

namespace Vantrel.CrossPromo.ApiConnector;

/// <summary>Awaits an engine web-request operation; the continuation runs when the operation reports completion.</summary>
public class AsyncOperationAwaiter : INotifyCompletion
{
    private readonly WebRequestOperation operation;

    public AsyncOperationAwaiter(WebRequestOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        this.operation = operation;
    }

    public bool IsCompleted => operation.IsDone;

    /// <summary>
    /// Lets the awaiter itself be awaited.
    /// </summary>
    public AsyncOperationAwaiter GetAwaiter() => this;

    public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();

    /// <summary>
    /// Reports no failure, so awaiting code must inspect the request.
    /// </summary>
    public void GetResult()
    {
    }
}
