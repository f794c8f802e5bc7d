namespace Vantrel.TesterGUI;

/// <summary>A rectangle in fractions of the screen, as the configuration tree stores it.</summary>
public class NormalizedRect
{
    public float x;

    public float y;

    public float width;

    public float height;

    public NormalizedRect()
    {
    }

    public NormalizedRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Engine.UI.Rect ToRect() => new(x, y, width, height);
}
