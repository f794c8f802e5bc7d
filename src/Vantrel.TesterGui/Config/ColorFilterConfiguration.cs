namespace Vantrel.TesterGUI;

/// <summary>Console lines that contain <see cref="filterString"/> are drawn in <see cref="color"/> while enabled.</summary>
public class ColorFilterConfiguration
{
    public string filterString = "OrsekSelector";

    public ConfigColor color = new(0f, 1f, 0f, 1f);

    public bool enabled = true;
}
