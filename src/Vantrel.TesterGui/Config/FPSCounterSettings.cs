namespace Vantrel.TesterGUI;

/// <summary>The frame-rate graph. Colours are kept at 8 bits per channel, as the graph's texture stores them.</summary>
public class FPSCounterSettings
{
    public bool captureInTheBackground = true;

    public int sampleCount = 240;

    /// <summary>Height of the graph's texture in pixels.</summary>
    public int textureHeight = 40;

    public ConfigColor plotColor = Bytes(0f, 1f, 0f, 1f);

    public ConfigColor guidesColor = Bytes(0.2f, 0.7f, 0.7f, 0.5f);

    public ConfigColor bgColor = Bytes(0.12f, 0.4f, 0.3f, 0.6f);

    public ConfigColor bgColorAlt = Bytes(0.4f, 0.5f, 0.5f, 0.6f);

    public ConfigColor markerColor = Bytes(0.9f, 0.2f, 0.2f, 1f);

    /// <summary>Where the graph starts, in fractions of the screen.</summary>
    public NormalizedRect initialRectNormalized = new(0.01f, 0.01f, 0.98f, 0.2f);

    public int fontSize = 20;

    public float opacity = 0.6f;

    /// <summary>Seconds between redraws of the graph's texture.</summary>
    public float textureRefreshInterval = 0.1f;

    private static ConfigColor Bytes(float r, float g, float b, float a) =>
        new(Quantize(r), Quantize(g), Quantize(b), Quantize(a));

    private static float Quantize(float channel) => MathF.Round(channel * 255f) / 255f;
}
