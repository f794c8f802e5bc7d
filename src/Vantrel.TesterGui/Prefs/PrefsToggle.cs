using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>A toggle labelled with its store key that keeps its state in a <see cref="BoolParam"/>.</summary>
public sealed class PrefsToggle : Toggle
{
    public readonly BoolParam prefs;

    public PrefsToggle(string name, bool defaultValue)
        : base(name)
    {
        prefs = new BoolParam(name, defaultValue);
        value = prefs.Value;
        this.RegisterValueChangedCallback(change => prefs.Value = change.newValue);
    }
}
