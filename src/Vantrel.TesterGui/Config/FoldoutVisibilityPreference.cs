namespace Vantrel.TesterGUI;

/// <summary>One configured panel visibility; only <see cref="foldoutName"/> and <see cref="enabled"/> are read at run time.</summary>
public class FoldoutVisibilityPreference
{
    public string foldoutType = "";

    public string foldoutName = "";

    public bool enabled;

    public bool enabledByDefault;
}
