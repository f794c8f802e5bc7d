using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Engine.Web;

/// <summary>A request in flight. <see cref="IsDone"/> turns true and <see cref="Completed"/> fires on the main thread.</summary>
public sealed class WebRequestOperation
{
    private readonly TaskCompletionSource<WebRequest> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<WebRequestOperation>? _completed;

    internal WebRequestOperation(WebRequest request)
    {
        Request = request;
    }

    public WebRequest Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>Download progress in 0..1; stays 0 while the size is unknown, 1 when done.</summary>
    public float Progress => IsDone ? 1f : Request.DownloadProgress;

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Completes with the request when the operation does; awaiting on the main thread resumes there.</summary>
    public Task<WebRequest> Task => _done.Task;

    public TaskAwaiter<WebRequest> GetAwaiter() => _done.Task.GetAwaiter();

    internal void Finish()
    {
        IsDone = true;
        _done.TrySetResult(Request);
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<WebRequestOperation>)handler)(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
