using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantrel.CrossPromo;

/// <summary>
/// The run's first full-screen house ad would pay on the main thread for compiling its show, its page content and
/// its impression dispatch (milliseconds, once). A worker pays it instead when the full-screen units start.
/// </summary>
internal static class FullscreenShowRehearsal
{
    private static readonly Type[] ShowPath =
    [
        typeof(WebViewPage), typeof(WebViewAd), typeof(WebViewFullscreenAd), typeof(Interstitial), typeof(Rewarded),
        typeof(AndroidCallbackHandler), typeof(CrossPromoService), typeof(DisplayedAdInfo), typeof(TrackingEvents),
        typeof(TrackingEventsAndroid), typeof(TrackingMacroSource), typeof(WebRequestImpressionTarget), typeof(DefaultImpressionTarget),
        typeof(AdQueue), typeof(AdUnitControllerBase), typeof(NetworkHandler),
    ];

    private static readonly Lazy<Task> Run = new(() => Task.Run(Rehearse));

    /// <summary>The rehearsal of the process, started on a worker at the first call; returns at once.</summary>
    public static Task Start() => Run.Value;

    private static void Rehearse()
    {
        WebViewPage.FullscreenContent("/rehearsal/sample.png", Engine.App.Application.Platform);
        foreach (var type in ShowPath)
            Compile(type);
    }

    // The type's own methods and those of its nested types (the state machines of its asynchronous methods).
    private static void Compile(Type type)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters)
            return;
        foreach (var method in type.GetMethods(declared).Where(method => !method.IsAbstract && !method.ContainsGenericParameters))
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // A method the runtime will not compile ahead (a stub of its own) is compiled at its first call.
            }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
            Compile(nested);
    }
}
