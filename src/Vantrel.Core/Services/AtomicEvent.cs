namespace Vantrel;

/// <summary>Event lists replaced with a compare-and-swap loop, so handlers may be added and removed from any thread.</summary>
public static class AtomicEvent
{
    public static void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = field;
            updated = (T?)Delegate.Combine(current, handler);
        }
        while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }

    public static void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = field;
            updated = (T?)Delegate.Remove(current, handler);
        }
        while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }
}
