/*
 * Logs from a class outside any namespace, whose category is its bare name.
 */
using System.Runtime.CompilerServices;
using Vantrel.FilteredLogger;

public static class NamespacelessCaller
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Call(Logger logger) => logger.Log("bare", 0, Severity.Warning);
}
