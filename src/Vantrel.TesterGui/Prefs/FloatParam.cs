/*
 * Binds PrefsParam to float, whose stored text is parsed with NumberStyles.Float.
 */
namespace Vantrel.TesterGUI;

public class FloatParam : PrefsParam<float>
{
    public FloatParam(string key)
        : base(key)
    {
    }

    public FloatParam(string key, float defaultLastValue)
        : base(key, defaultLastValue)
    {
    }
}
