/*
 * Steps iterators on behalf of behaviours. Start runs a body at once up to its first wait; after
 * that RunFrame or RunEndOfFrame decides when it goes on. Advance does the stepping for all three
 * and turns what the body yields into the routine's Wait, Due, WaitingOn and ResumeFrame, which
 * later decide whether it is ready. Finish marks a routine done and takes it off its host, and
 * RunFrame clears it from the shared running list afterwards.
 */
using System.Collections;
using Engine.Logging;

namespace Engine;

/// <summary>Resumes routines once per frame after Update, and at the end of the frame for those that asked.</summary>
internal static class RoutineScheduler
{
    private static RoutineState State => EngineContext.Current.Routines;

    internal static int RunningCount => State.Running.Count;

    internal static Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body);
        if (!host.IsActiveAndEnabled)
        {
            Debug.LogWarning($"Cannot start a routine on {host.GetType().Name} of '{host.Name}': it is inactive, disabled or destroyed.");
            // The caller gets a finished routine, not null, so it can still be yielded on.
            routine.MarkDone();
            return routine;
        }
        (host.Routines ??= new List<Routine>()).Add(routine);
        State.Running.Add(routine);
        // The routine is on both lists by now, so a body that stops its host's routines in its
        // first step ends this one too.
        Advance(routine);
        return routine;
    }

    internal static void Finish(Routine routine)
    {
        if (!routine.MarkDone()) return;
        // The running list is left alone here, because RunFrame may be walking it by index.
        routine.Host.Routines?.Remove(routine);
    }

    internal static void StopAll(Behaviour host)
    {
        var routines = host.Routines;
        if (routines is null) return;
        while (routines.Count > 0) Finish(routines[^1]);
    }

    internal static void RunFrame()
    {
        var frame = Time.FrameCount;
        var running = State.Running;
        // Routines started during the loop land beyond this end; Start has already given them
        // their first step.
        var end = running.Count;
        for (var i = 0; i < end; i++)
        {
            var routine = running[i];
            // A routine that yields in frame 10 has ResumeFrame 11, so even a wait that is already
            // met costs a frame.
            if (routine.IsDone || routine.Wait == RoutineWait.EndOfFrame || frame < routine.ResumeFrame) continue;
            if (IsReady(routine)) Advance(routine);
        }
        // Moves the live routines forward in order and cuts off the tail: [A, done, C] becomes [A,
        // C] with keep = 2.
        var keep = 0;
        for (var i = 0; i < running.Count; i++)
            if (!running[i].IsDone) running[keep++] = running[i];
        running.RemoveRange(keep, running.Count - keep);
    }

    internal static void RunEndOfFrame()
    {
        var state = State;
        if (state.EndOfFrame.Count == 0) return;
        var due = state.EndOfFrame;
        // The lists trade places before the loop, so a routine that yields WaitForEndOfFrame again
        // goes on the other list and resumes a frame later, without changing the list being
        // walked.
        state.EndOfFrame = state.EndOfFrameSpare;
        state.EndOfFrameSpare = due;
        foreach (var routine in due)
            if (!routine.IsDone) Advance(routine);
        due.Clear();
    }

    private static bool IsReady(Routine routine)
    {
        switch (routine.Wait)
        {
            case RoutineWait.GameSeconds:
                return Time.GameTimeExact >= routine.Due;
            case RoutineWait.RealSeconds:
                return Time.RealtimeSinceStartupExact >= routine.Due;
            case RoutineWait.Routine:
                // A stopped or failed routine counts as done too, so its waiters go on.
                return ((Routine)routine.WaitingOn!).IsDone;
            case RoutineWait.Custom:
                try
                {
                    return !((CustomYieldInstruction)routine.WaitingOn!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Fail(routine, e);
                    return false;
                }
            default:
                return true;
        }
    }

    private static void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            bool moved;
            try
            {
                moved = routine.Top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }
            // The body may have stopped its own routine during MoveNext, and its iterators are
            // then already disposed.
            if (routine.IsDone) return;
            if (!moved)
            {
                // When a nested iterator runs out, the enclosing one goes on in the same frame.
                if (routine.Pop()) continue;
                Finish(routine);
                return;
            }
            routine.ResumeFrame = Time.FrameCount + 1;
            routine.WaitingOn = null;
            switch (routine.Top.Current)
            {
                case null:
                    routine.Wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds wait:
                    routine.Wait = RoutineWait.GameSeconds;
                    routine.Due = Time.GameTimeExact + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    routine.Wait = RoutineWait.RealSeconds;
                    routine.Due = Time.RealtimeSinceStartupExact + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Wait = RoutineWait.EndOfFrame;
                    State.EndOfFrame.Add(routine);
                    return;
                case CustomYieldInstruction custom:
                    routine.Wait = RoutineWait.Custom;
                    routine.WaitingOn = custom;
                    return;
                // A routine that yields itself would wait for ever, so the guard sends it to the
                // default case, a wait of one frame.
                case Routine other when other != routine:
                    routine.Wait = RoutineWait.Routine;
                    routine.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    routine.Push(nested);
                    continue;
                default:
                    routine.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private static void Fail(Routine routine, Exception exception)
    {
        Lifecycle.Report(exception, $"a routine of {routine.Host.GetType().Name} on '{routine.Host.Name}'");
        Finish(routine);
    }
}
