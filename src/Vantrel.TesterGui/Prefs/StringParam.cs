/*
 * Binds PrefsParam to string; without a default, a missing entry reads as null.
 */
namespace Vantrel.TesterGUI;

public class StringParam : PrefsParam<string?>
{
    public StringParam(string key)
        : base(key)
    {
    }

    public StringParam(string key, string? defaultLastValue)
        : base(key, defaultLastValue)
    {
    }
}
