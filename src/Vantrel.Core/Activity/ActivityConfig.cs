/*
 * Holds the state key that ActivityService logs when the last entry is released.
 */
namespace Vantrel;

public class ActivityConfig : ConfigNode
{
    public const string ConfigKey = "activityConfig";
    public const string DefaultFileName = "Activity Config Node";

    public string activityStateKey = "activity";

    public override string Key => ConfigKey;
}
