using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.App;
using Engine.Assets;
using Engine.UI;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// Draws the frame-time ring as a bar graph texture (one column per sample, bottom row first) with two lines of
/// statistics over the game in the immediate-mode pass, at a rectangle given in fractions of the screen.
/// </summary>
public class FpsGraphDisplayer
{
    public const float AverageWeight = 0.1f;

    /// <summary>The frame time that fills the texture's height.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>A frame this short (90 fps) draws a bar of three pixels.</summary>
    public const float MinFrameTime = 0.011111111f;

    private static readonly uint Separator = Pack(128, 128, 128, 128);

    private readonly FPSCounterSettings _settings;
    private readonly FrameTimeBuffer _buffer;
    private readonly string[] _stats = ["", ""];
    private Texture2D? _texture;
    private uint[]? _pixelsBg;
    private uint[]? _pixels;
    private float _lastRefresh;
    private float _xStart;
    private float _xEnd;
    private float _yStart;
    private float _yEnd;
    private uint _plotColor;
    private uint _markerColor;
    private GUIStyle? _labelStyle;
    private float _averageTime;

    public FpsGraphDisplayer(FPSCounterSettings settings, FrameTimeBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(buffer);
        _settings = settings;
        _buffer = buffer;
        var initial = settings.initialRectNormalized;
        _xStart = initial.x;
        _xEnd = initial.x + initial.width;
        _yStart = initial.y;
        _yEnd = initial.y + initial.height;
        RecaluclateRect();
        PrepareTexture();
    }

    /// <summary>Pixels of texture height per second of frame time.</summary>
    public float TimeToPixelRatio { get; private set; } = 1f;

    public Texture2D? Texture => _texture;

    /// <summary>Where the graph is drawn, in screen pixels from the top-left corner.</summary>
    public Rect CurrentRect { get; private set; }

    /// <summary>"Low: …" (slowest and fastest frame) and "Current average …", as of the last redraw.</summary>
    public IReadOnlyList<string> Stats => _stats;

    public float XStart
    {
        get => _xStart;
        set
        {
            _xStart = value;
            RecaluclateRect();
        }
    }

    public float XEnd
    {
        get => _xEnd;
        set
        {
            _xEnd = value;
            RecaluclateRect();
        }
    }

    public float YStart
    {
        get => _yStart;
        set
        {
            _yStart = value;
            RecaluclateRect();
        }
    }

    public float YEnd
    {
        get => _yEnd;
        set
        {
            _yEnd = value;
            RecaluclateRect();
        }
    }

    /// <summary>Scales the alpha of the graph's colours (not of its separator column); setting it repaints the background.</summary>
    public float Opacity
    {
        get => _settings.opacity;
        set
        {
            _settings.opacity = value;
            PrepareTexture();
        }
    }

    /// <summary>Places the graph; a rectangle in pixels is turned into fractions of the current screen.</summary>
    public void SetRect(Rect rect, bool normalized)
    {
        if (normalized)
        {
            _xStart = rect.X;
            _xEnd = rect.X + rect.Width;
            _yStart = rect.Y;
            _yEnd = rect.Y + rect.Height;
        }
        else
        {
            _xStart = rect.X / Screen.Width;
            _xEnd = (rect.X + rect.Width) / Screen.Width;
            _yStart = rect.Y / Screen.Height;
            _yEnd = (rect.Y + rect.Height) / Screen.Height;
        }

        RecaluclateRect();
    }

    /// <summary>Swapped edges give the same rectangle; a later change of the screen size is not followed.</summary>
    public void RecaluclateRect()
    {
        float width = Screen.Width;
        float height = Screen.Height;
        CurrentRect = new Rect(
            Math.Min(_xStart, _xEnd) * width,
            Math.Min(_yStart, _yEnd) * height,
            Math.Abs(_xEnd - _xStart) * width,
            Math.Abs(_yEnd - _yStart) * height);
    }

    public void PrepareTexture()
    {
        var columns = _settings.sampleCount;
        var rows = _settings.textureHeight;
        _texture ??= new Texture2D(columns, rows) { FilterMode = FilterMode.Point, Name = "FpsGraph" };
        columns = _texture.Width;
        rows = _texture.Height;
        _pixelsBg = new uint[columns * rows];
        _pixels = new uint[columns * rows];
        TimeToPixelRatio = rows / MaxFrameTime;
        var opacity = _settings.opacity;
        _plotColor = Scaled(_settings.plotColor, opacity);
        _markerColor = Scaled(_settings.markerColor, opacity);

        Array.Fill(_pixelsBg, Scaled(_settings.bgColor, opacity));
        var step = columns / 16;
        var alt = Scaled(_settings.bgColorAlt, opacity);
        for (var column = 0; column < columns; column += Math.Max(step, 1))
            PaintColumn(_pixelsBg, columns, rows, column, rows, alt);
        if (columns >= 2)
            PaintColumn(_pixelsBg, columns, rows, columns - 2, rows, Separator);
        var guides = Scaled(_settings.guidesColor, opacity);
        foreach (var row in (ReadOnlySpan<int>)[(int)(0.3f * rows), (int)(0.6f * rows)])
            _pixelsBg.AsSpan((rows - 1 - row) * columns, columns).Fill(guides);
    }

    /// <summary>Repaints the texture from the buffer, at most once every refresh interval of unscaled time.</summary>
    public void RedrawTexture()
    {
        var now = Time.UnscaledTime;
        if (now - _lastRefresh < _settings.textureRefreshInterval)
            return;
        if (_pixels is null || _pixelsBg is null)
            PrepareTexture();
        UpdateStatistics();
        var pixels = _pixels!;
        _pixelsBg!.CopyTo(pixels, 0);
        var columns = _texture!.Width;
        var rows = _texture.Height;
        for (var i = 0; i < columns; i++)
        {
            var value = _buffer[i];
            if (value == FrameTimeBuffer.Marker)
            {
                PaintColumn(pixels, columns, rows, i, rows - 1, _markerColor);
                continue;
            }

            var h = (int)MathF.Ceiling((value - MinFrameTime) * TimeToPixelRatio) + 1;
            if (h > rows - 3)
                h = rows - 2;
            if (h + 1 >= 0)
                PaintColumn(pixels, columns, rows, i, h + 2, _plotColor);
        }

        _texture.SetPixelData(MemoryMarshal.AsBytes(pixels.AsSpan()));
        _lastRefresh = now;
    }

    /// <summary>The graph stretched over its rectangle and the two statistics lines at its top left.</summary>
    public void DrawPass()
    {
        GUI.DrawTexture(CurrentRect, _texture);
        _labelStyle ??= new GUIStyle(GUI.skin.label)
        {
            fontSize = _settings.fontSize,
            normal = new GUIStyleState { textColor = new Color(1f, 1f, 1f, Math.Min(1f, _settings.opacity * 1.5f)) },
        };
        var rect = CurrentRect;
        for (var i = 0; i < _stats.Length; i++)
            GUI.Label(new Rect(rect.X + 5, rect.Y + 5 + i * (_settings.fontSize + 3), rect.Width, _settings.fontSize + 5), _stats[i], _labelStyle);
    }

    private void UpdateStatistics()
    {
        var last = _buffer.GetLastValue();
        if (_averageTime == 0)
            _averageTime = last;
        _averageTime = last * AverageWeight + _averageTime * (1 - AverageWeight);
        var range = _buffer.GetMinMaxFromRange();
        _stats[0] = "Low: " + Milliseconds(range.Y) + "/" + Fps(range.Y) + " High: " + Milliseconds(range.X) + "/" + Fps(range.X);
        _stats[1] = "Current average  " + Fps(_averageTime) + " last time " + Milliseconds(last) + " ";
    }

    private static string Milliseconds(float seconds) =>
        seconds == 0 ? "NaN" : MathF.Ceiling(seconds * 1000f).ToString(CultureInfo.CurrentCulture) + "ms";

    private static string Fps(float seconds) =>
        seconds == 0 ? "NaN" : (MathF.Round(10f / seconds, MidpointRounding.ToEven) / 10f).ToString(CultureInfo.CurrentCulture) + " FPS";

    /// <summary>Paints the bottom <paramref name="count"/> rows of a column; row 0 is the texture's last row.</summary>
    private static void PaintColumn(uint[] pixels, int columns, int rows, int column, int count, uint color)
    {
        for (var row = 0; row < Math.Min(count, rows); row++)
            pixels[(rows - 1 - row) * columns + column] = color;
    }

    private static uint Scaled(ConfigColor color, float opacity)
    {
        var alpha = (byte)Math.Clamp((int)(opacity * ToByte(color.a)), 0, 255);
        return Pack(ToByte(color.r), ToByte(color.g), ToByte(color.b), alpha);
    }

    /// <summary>One pixel as the texture stores it: the bytes R, G, B, A in memory order.</summary>
    private static uint Pack(byte r, byte g, byte b, byte a) => MemoryMarshal.Read<uint>([r, g, b, a]);

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
