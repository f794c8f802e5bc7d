using Engine;

namespace Vantrel.TesterGUI;

/// <summary>A colour as the configuration tree stores it: four channels from 0 to 1.</summary>
public class ConfigColor
{
    public float r;

    public float g;

    public float b;

    public float a = 1f;

    public ConfigColor()
    {
    }

    public ConfigColor(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color ToColor() => new(r, g, b, a);
}
