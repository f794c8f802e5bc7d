/*
 * Calls the subscribers of a multicast delegate separately, in subscription order, and hands an
 * exception to onError before going on to the next one.
 */
namespace Vantrel.Advertisements;

/// <summary>Raises multicast callbacks one subscriber at a time, so one that throws does not keep the others from running.</summary>
internal static class Callbacks
{
    public static void Raise(Action? callback, Action<Exception> onError)
    {
        if (callback is null)
            return;
        // The list is a snapshot: subscribing or unsubscribing during the loop takes effect at the
        // next raise.
        foreach (var subscriber in callback.GetInvocationList())
        {
            try
            {
                ((Action)subscriber)();
            }
            catch (Exception e)
            {
                // onError must not throw, because nothing here catches it and the remaining
                // subscribers would be skipped.
                onError(e);
            }
        }
    }

    public static void Raise<T>(Action<T>? callback, T value, Action<Exception> onError)
    {
        if (callback is null)
            return;
        foreach (var subscriber in callback.GetInvocationList())
        {
            try
            {
                ((Action<T>)subscriber)(value);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }

    public static int Count(Delegate? callback) => callback?.GetInvocationList().Length ?? 0;
}
