/*
 * Builds the two simulated Java classes through which the game starts ad quality. The game makes a
 * builder, sets the user id, builds a configuration and passes it to initialize on the shared
 * instance, which reads the id back from the configuration's field and forwards it to the device's
 * mediation. The field name is the only link between builder and initialize, so both use the same
 * constant.
 */
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// The mediation's ad-quality companion ("com.ironsource.adqualitysdk.sdk.IronSourceAdQuality") and its
/// configuration builder. Its calls go to "mediation.jsonl" with the app key and user id withheld; the user id
/// is kept in memory only.
/// </summary>
internal static class AdQualityPlatform
{
    public const string ClassName = "com.ironsource.adqualitysdk.sdk.IronSourceAdQuality";
    public const string ConfigClassName = "com.ironsource.adqualitysdk.sdk.ISAdQualityConfig";
    public const string BuilderClassName = ConfigClassName + "$Builder";

    private const string UserIdField = "userId";

    /// <summary>
    /// An iterator: nothing is created until the result is enumerated, and each enumeration makes
    /// its own shared instance.
    /// </summary>
    public static IEnumerable<AndroidSimulatedClass> Build(SimulatedDevice device)
    {
        var mediation = device.Mediation;
        var instance = new AndroidSimulatedInstance(ClassName)
            .On("initialize", [PlayerActivity.ActivityClassName, JavaSignature.String, ConfigClassName], args =>
            {
                // The type test also rejects a null configuration. A null app key is let through
                // to the mediation.
                if (args[0] is null || args[2] is not IAndroidInstance config)
                    throw new AndroidJavaException("java.lang.NullPointerException: initialize needs an activity and a configuration");
                var userId = (string?)config.Get(UserIdField);
                mediation.AdQualityStart((string?)args[1], userId);
            })
            .On("changeUserId", [JavaSignature.String], args => mediation.AdQualityChangeUserId((string?)args[0]));
        yield return new AndroidSimulatedClass(ClassName).OnStatic("getInstance", [], _ => instance);
        yield return new AndroidSimulatedClass(BuilderClassName).OnConstruct(args =>
        {
            if (args.Length != 0) throw JavaArguments.NoConstructor(BuilderClassName, args);
            // Lives per constructed builder, so two builders do not mix their ids. The last
            // setUserId before build wins.
            string? userId = null;
            var builder = new AndroidSimulatedInstance(BuilderClassName);
            builder.On("setUserId", [JavaSignature.String], a =>
            {
                userId = (string?)a[0];
                // Returns the same builder so that Java-style calls can be chained.
                return builder;
            });
            // Copies the id at this moment; a later setUserId affects only configurations built
            // afterwards.
            builder.On("build", [], _ => new AndroidSimulatedInstance(ConfigClassName).Field(UserIdField, userId));
            return builder;
        });
    }
}
