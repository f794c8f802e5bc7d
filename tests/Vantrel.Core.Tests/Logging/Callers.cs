/*
 * Supplies callers in different namespaces, so that logger tests can check how a message is
 * matched to a category by the place it is logged from. Inlining is turned off for each method,
 * which keeps its own frame on the call stack.
 */
using System.Runtime.CompilerServices;
using Vantrel.FilteredLogger;

namespace Vantrel.Advertisements.Banners
{
    public static class BannerController
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Hide(Logger logger) => logger.Log("banner", 0, Severity.Warning);
    }
}

namespace Vantrel.Consent
{
    public static class ConsentCaller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Ask(Logger logger) => logger.Log("consent", 0, Severity.Warning);
    }
}

namespace Outside.Module
{
    public static class OutsideCaller
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Call(Logger logger) => logger.Log("outside", 0, Severity.Warning);
    }

    public static class GenericCaller<T>
    {
        /// <summary>
        /// The text carries the type argument, so a call through GenericCaller&lt;int&gt; logs
        /// "generic Int32".
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Call(Logger logger) => logger.Log("generic " + typeof(T).Name, 0, Severity.Warning);
    }
}
