/*
 * Builds the simulated ad settings class, whose static call turns its arguments into one mediation
 * record. The handler keeps no state of its own.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>The audience network's settings class ("com.facebook.ads.AdSettings"): its data-processing options are recorded in "mediation.jsonl".</summary>
internal static class AudienceNetworkSettings
{
    public const string ClassName = "com.facebook.ads.AdSettings";

    public static AndroidSimulatedClass Build(SimulatedDevice device) => new AndroidSimulatedClass(ClassName)
        .OnStatic("setDataProcessingOptions", [JavaReflection.ArrayOf(JavaReflection.StringClassName), JavaSignature.Int, JavaSignature.Int], args =>
        {
            // The options array arrives as an instance object; null, or anything else that is not
            // one, becomes a Java exception for the caller, and nothing is recorded.
            if (args[0] is not IAndroidInstance options)
                throw new AndroidJavaException("java.lang.NullPointerException: setDataProcessingOptions needs an array of options");
            // Only the array's length is written, not its elements: two options with country 1 and
            // state 1000 give options 2, country 1, state 1000.
            device.Mediation.Record("AdSettings.setDataProcessingOptions", new JsonObject
            {
                ["options"] = (int)options.Get(JavaReflection.LengthField)!,
                ["country"] = (int)args[1]!,
                ["state"] = (int)args[2]!,
            });
        });
}
