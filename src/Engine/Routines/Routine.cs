using System.Collections;

namespace Engine;

/// <summary>A running routine: an iterator resumed once per frame on its host behaviour. Yield it to wait for it.</summary>
public sealed class Routine
{
    private List<IEnumerator>? _outer;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        Top = body;
    }

    public Behaviour Host { get; }

    public bool IsDone { get; private set; }

    internal IEnumerator Top { get; private set; }

    internal RoutineWait Wait { get; set; }

    internal int ResumeFrame { get; set; }

    internal double Due { get; set; }

    internal object? WaitingOn { get; set; }

    /// <summary>Ends the routine; it never resumes. Stopping a finished routine does nothing.</summary>
    public void Stop() => RoutineScheduler.Finish(this);

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new List<IEnumerator>()).Add(Top);
        Top = nested;
    }

    /// <summary>Returns to the enclosing iterator once a nested one has run out; false when there is none.</summary>
    internal bool Pop()
    {
        if (_outer is not { Count: > 0 }) return false;
        DisposeQuietly(Top);
        Top = _outer[^1];
        _outer.RemoveAt(_outer.Count - 1);
        return true;
    }

    internal bool MarkDone()
    {
        if (IsDone) return false;
        IsDone = true;
        WaitingOn = null;
        DisposeQuietly(Top);
        if (_outer is not null)
            for (var i = _outer.Count - 1; i >= 0; i--) DisposeQuietly(_outer[i]);
        _outer = null;
        return true;
    }

    private static void DisposeQuietly(IEnumerator enumerator)
    {
        if (enumerator is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception)
        {
            // A finally block failing while a routine is abandoned has nobody left to tell.
        }
    }
}
