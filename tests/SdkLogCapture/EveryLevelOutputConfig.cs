using Vantrel;
using Vantrel.FilteredLogger;
using Vantrel.FilteredLogger.Output;

namespace SdkLogCapture;

/// <summary>
/// An output of the SDK's logger to the engine log that takes exactly the severities no other output takes: with
/// it the engine log holds every SDK line once whatever the build (a release build's configuration drops
/// information lines), so a test reads the same log in Debug and in Release.
/// </summary>
public sealed class EveryLevelOutputConfig : ILoggerOutputConfig
{
    public static readonly EveryLevelOutputConfig Instance = new();

    private EveryLevelOutputConfig()
    {
    }

    public List<CategoryConfig>? Categories => null;

    // Read on every line, so it follows the configurations the SDK swaps in and out while it runs.
    public Severity TypeFilter
    {
        get
        {
            var taken = Severity.None;
            foreach (var other in Log.Logger.OutputConfigurations)
            {
                if (!ReferenceEquals(other.Config, this))
                    taken |= other.Config.TypeFilter;
            }

            return Severity.All & ~taken;
        }
    }

    public Type OutputProviderType => typeof(EngineOutput);

    public bool DisableBuiltInOutput => false;
}
