using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.UI;
using Platform.Device;

namespace Platform.Android.CrossPromotion;

/// <summary>
/// The first house ad would pay on the main thread for compiling the page reader, the picture decoder and the
/// panel's builders (tens of milliseconds, once). A worker pays it instead when the web views are installed.
/// </summary>
internal static class HouseAdRehearsal
{
    private const string SamplePicture = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    private static readonly Lazy<Task> Run = new(() => Task.Run(Rehearse));

    /// <summary>The rehearsal of the process, started on a worker at the first call; returns at once.</summary>
    public static Task Start() => Run.Value;

    private static void Rehearse()
    {
        HouseAdContent.Rehearse();
        Texture2D.FromImage(Convert.FromBase64String(SamplePicture), "HouseAd rehearsal");
        // The builders make engine objects, which only the main thread may: here they are only compiled.
        // With the screen-UI code they use: an app that drew no UI of its own before its first house ad would pay for it.
        var screenUi = typeof(Canvas).Assembly.GetTypes().Where(type => type.Namespace == typeof(Canvas).Namespace);
        foreach (var type in screenUi.Concat([typeof(HouseAdPanel), typeof(DeviceUi), typeof(HouseAdEvents)]))
            Compile(type);
    }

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
