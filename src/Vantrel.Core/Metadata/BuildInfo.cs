namespace Vantrel;

/// <summary>Version, build number, build date and a description of the build, from the "BuildInfo" node.</summary>
public static class BuildInfo
{
    private static BuildInfoConfigNode? configNode;

    public static BuildInfoConfigNode ConfigNode =>
        configNode ??= Core.Config?.GetDeserializedPropertyTree<BuildInfoConfigNode>(BuildInfoConfigNode.ConfigKey) ?? new BuildInfoConfigNode();

    public static string BuildVersion => ConfigNode.version;

    public static int BuildNumber => ConfigNode.build;

    public static DateTime BuildDateTime => ConfigNode.DateTime;

    public static string InfoString => ConfigNode.infoString;
}
