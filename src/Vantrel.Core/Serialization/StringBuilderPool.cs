/*
 * Lends each thread its own cached builder: Rent takes it out of the slot, and Return or
 * ToStringAndReturn puts it back.
 */
using System.Text;

namespace Vantrel.Serialization;

/// <summary>One reusable text builder per thread, so that writing JSON allocates only its result.</summary>
internal static class StringBuilderPool
{
    private const int MaxRetainedCapacity = 4 * 1024 * 1024;

    [ThreadStatic]
    private static StringBuilder? cached;

    public static StringBuilder Rent()
    {
        var builder = cached;
        if (builder is null)
            return new StringBuilder(256);
        // With the slot empty, a nested Rent on this thread gets a new builder instead of sharing
        // this one.
        cached = null;
        builder.Clear();
        return builder;
    }

    public static string ToStringAndReturn(StringBuilder builder)
    {
        var text = builder.ToString();
        Return(builder);
        return text;
    }

    public static void Return(StringBuilder builder)
    {
        // A builder grown past 4,194,304 characters is dropped, so the thread does not keep that
        // memory.
        if (builder.Capacity <= MaxRetainedCapacity)
            cached = builder;
    }
}
