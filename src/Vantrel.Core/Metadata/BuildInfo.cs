using Engine;

namespace Vantrel;

/// <summary>Version, build number, build date and a description of the build, from the "BuildInfo" node.</summary>
public static class BuildInfo
{
    // Read from the run's configuration, so each run of the engine reads its own.
    public static BuildInfoConfigNode ConfigNode
    {
        get
        {
            var run = EngineContext.Current.Local<ReadNode>();
            return run.Node ??= Core.Config?.GetDeserializedPropertyTree<BuildInfoConfigNode>(BuildInfoConfigNode.ConfigKey) ?? new BuildInfoConfigNode();
        }
    }

    public static string BuildVersion => ConfigNode.version;

    public static int BuildNumber => ConfigNode.build;

    public static DateTime BuildDateTime => ConfigNode.DateTime;

    public static string InfoString => ConfigNode.infoString;

    private sealed class ReadNode
    {
        public BuildInfoConfigNode? Node { get; set; }
    }
}
