/*
 * Holds the switch that InputService reads when it initializes, on by default.
 */
namespace Vantrel.Input;

public class InputConfig : ConfigNode
{
    public const string ConfigKey = "inputConfig";
    public const string DefaultFileName = "Input Config Node";

    public bool createEventSystem = true;

    public override string Key => ConfigKey;
}
