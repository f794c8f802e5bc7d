namespace Vantrel.Workers;

/// <summary>One unit of work of a <see cref="Worker{T}"/>: it runs until it reports success, failure or abortion.</summary>
public abstract class Task
{
    public enum State
    {
        Idle = 0,
        Running = 1,
        Succeded = 2,
        Failed = 3,
        Aborted = 4,
    }

    public State CurrentState { get; private set; }

    public bool IsFinished => CurrentState is State.Succeded or State.Failed or State.Aborted;

    public virtual void Execute() => CurrentState = State.Running;

    public virtual void Abort() => CurrentState = State.Aborted;

    public virtual bool IsValidTask() => true;

    /// <summary>Whether this task, queued right after <paramref name="task"/>, undoes it, so that neither needs to run.</summary>
    public abstract bool WouldCancel(Task task);

    public abstract bool IsTheSameAs(Task task);

    protected void Fail() => CurrentState = State.Failed;

    protected void Success() => CurrentState = State.Succeded;
}
