/*
 * Binds PrefsParam to bool, stored as the text "True" or "False".
 */
namespace Vantrel.TesterGUI;

public class BoolParam : PrefsParam<bool>
{
    public BoolParam(string key)
        : base(key)
    {
    }

    public BoolParam(string key, bool defaultLastValue)
        : base(key, defaultLastValue)
    {
    }
}
