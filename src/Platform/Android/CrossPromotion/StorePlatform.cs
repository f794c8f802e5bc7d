/*
 * Answers the Java store calls by checking their arguments and handing the link or app id to the
 * device's WouldOpen. A call with a missing link, or for an app that is not installed, ends in a
 * Java exception before anything is recorded.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Android;
using Platform.Device;

namespace Platform.Android.CrossPromotion;

/// <summary>
/// "com.kestrom.crosspromotion.Store": opening a store page, a link in a store app or an installed app shows a
/// "Would open ..." notice and is recorded in "opened-links.jsonl"; nothing is launched.
/// </summary>
internal static class StorePlatform
{
    public const string ClassName = WebViewAds.Package + ".Store";

    public static AndroidSimulatedClass Build(SimulatedDevice device) => new AndroidSimulatedClass(ClassName)
        .OnStatic("Open", [JavaSignature.String, JavaSignature.String], args =>
            device.WouldOpen("store page", Required(args, 1), new JsonObject { ["store"] = (string?)args[0] }))
        .OnStatic("OpenDeeplinkWithIntent", [JavaSignature.String, JavaSignature.String, JavaSignature.Boolean, JavaSignature.String], args =>
            device.WouldOpen("link in the store", Required(args, 1), new JsonObject { ["store"] = (string?)args[0], ["overlay"] = (bool)args[2]! }))
        .OnStatic("OpenAppDirectly", [JavaSignature.String], args =>
        {
            var bundleId = Required(args, 0);
            // Must come before WouldOpen, so that an app missing from the device profile leaves no
            // notice or record.
            if (!PlayerActivity.IsInstalled(device.Profile, bundleId))
                throw new AndroidJavaException($"android.content.ActivityNotFoundException: {bundleId} is not installed");
            device.WouldOpen("app", bundleId);
        });

    /// <summary>
    /// Null and "" both throw, while a blank such as " " passes, since only the length is tested.
    /// The store argument skips this check and may be null.
    /// </summary>
    private static string Required(object?[] args, int index) =>
        (string?)args[index] is { Length: > 0 } text ? text : throw new AndroidJavaException("java.lang.IllegalArgumentException: the link is empty");
}
