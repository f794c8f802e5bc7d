/*
 * Checks the pixels, statistics text and screen rectangle that FpsGraphDisplayer derives from a
 * FrameTimeBuffer and the FPSCounterSettings. Samples meant for the first drawing go into the
 * buffer before Redrawn, which lets engine time pass and then draws once. Pixel and BarHeight read
 * the texture back with row 0 at the bottom. xUnit creates a new instance per test case, so the
 * host, settings and buffer start fresh each time.
 */
using System.Globalization;
using Engine;
using Engine.App;
using Engine.Assets;
using Engine.UI;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Fps;

public sealed class FpsGraphTests : IDisposable
{
    private const int Height = 40;

    private readonly TesterHost _host = new();
    private readonly FPSCounterSettings _settings = new();
    private readonly FrameTimeBuffer _buffer = new(240);

    /// <summary>
    /// Field initializers run before this body, so the host exists when the size is set. The
    /// expected pixel rectangles depend on these numbers: a fraction of 0.1 is 100 pixels across
    /// but 200 down.
    /// </summary>
    public FpsGraphTests() => Screen.SetSize(1000, 2000);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected rows fit seconds × 400 − 1, rounded and capped at 40: 0.0167 s gives 5.68, so 6
    /// rows, and 1/30 s gives 12.33, so 12. At 0.102 s the value is 39.8, which already fills the
    /// column.
    /// </summary>
    [Theory]
    [InlineData(1f / 90f, 3)]
    [InlineData(0.005f, 1)]
    [InlineData(0.0036f, 0)]
    [InlineData(0.0167f, 6)]
    [InlineData(1f / 30f, 12)]
    [InlineData(0.1011f, 39)]
    [InlineData(0.102f, 40)]
    [InlineData(0.5f, 40)]
    public void AFrameTimeDrawsABarOfItsHeight(float seconds, int rows)
    {
        _buffer.Add(seconds);

        var graph = Redrawn();

        Assert.Equal(rows, BarHeight(graph.Texture!, 0, (0, 255, 0, 153)));
    }

    [Fact]
    public void AMarkerFillsItsColumnButTheTopRowAndUnfilledSlotsDrawNothing()
    {
        _buffer.Add(0.02f);
        _buffer.Add(FrameTimeBuffer.Marker);

        var texture = Redrawn().Texture!;

        // The count runs through rows 12 and 24 without a gap, so a sample's column is painted
        // over the horizontal guides.
        Assert.Equal(39, BarHeight(texture, 1, (230, 51, 51, 153)));
        Assert.NotEqual((230, 51, 51, 153), Pixel(texture, 1, 39));
        Assert.Equal(0, BarHeight(texture, 2, (0, 255, 0, 153)));
    }

    [Theory]
    // Background, alpha scaled by the opacity of 0.6.
    [InlineData(1, 0, 31, 102, 76, 91)]
    // Vertical guides every 15 columns.
    [InlineData(15, 5, 102, 128, 128, 91)]
    [InlineData(225, 39, 102, 128, 128, 91)]
    // The separator column, not scaled.
    [InlineData(238, 5, 128, 128, 128, 128)]
    // Horizontal guides at rows 12 and 24 cross everything else.
    [InlineData(1, 12, 51, 178, 178, 76)]
    [InlineData(238, 24, 51, 178, 178, 76)]
    [InlineData(1, 13, 31, 102, 76, 91)]
    public void TheBackgroundHasItsGuides(int column, int row, int r, int g, int b, int a)
    {
        var texture = Redrawn().Texture!;

        Assert.Equal((r, g, b, a), Pixel(texture, column, row));
        Assert.Equal(FilterMode.Point, texture.FilterMode);
        Assert.Equal((240, 40), (texture.Width, texture.Height));
    }

    [Fact]
    public void OpacityScalesThePlotAlpha()
    {
        _buffer.Add(0.02f);
        var graph = Redrawn();

        graph.Opacity = 0.5f;
        // The step carries the engine past the refresh interval; without it RedrawTexture would
        // keep the pixels drawn at the former opacity.
        _host.Engine.StepSeconds(0.2f);
        graph.RedrawTexture();

        Assert.Equal(0.5f, _settings.opacity);
        // 255 × 0.5 is 127.5, and the expected alpha is that value cut to 127.
        Assert.Equal((0, 255, 0, 127), Pixel(graph.Texture!, 0, 0));
    }

    [Fact]
    public void TheTextureIsRedrawnAtMostEveryRefreshInterval()
    {
        var graph = Redrawn();
        var version = graph.Texture!.Version;

        // The sample goes in before the early call, so the unchanged version shows that new data
        // alone does not force a redraw.
        _buffer.Add(0.05f);
        _host.Engine.StepSeconds(0.05f);
        graph.RedrawTexture();
        Assert.Equal(version, graph.Texture.Version);

        // Together with the first step, 0.11 s have now passed since the last drawing, which is
        // enough for the next one.
        _host.Engine.StepSeconds(0.06f);
        graph.RedrawTexture();
        Assert.NotEqual(version, graph.Texture.Version);
        Assert.Equal(19, BarHeight(graph.Texture, 0, (0, 255, 0, 153)));
    }

    /// <summary>
    /// Low is the longest frame, 1 / 0.06 = 16.7 FPS, and the marker between the frames is left
    /// out. The average equals the last frame, not the 35 ms mean, because the first redraw starts
    /// it there.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Low: 60ms/16.7 FPS High: 10ms/100 FPS", "Current average  16.7 FPS last time 60ms ")]
    [InlineData("de-DE", "Low: 60ms/16,7 FPS High: 10ms/100 FPS", "Current average  16,7 FPS last time 60ms ")]
    public void TheStatisticsNameTheSlowestAndFastestFrameInTheCulturesFormat(string culture, string low, string average)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            _buffer.Add(0.01f);
            _buffer.Add(FrameTimeBuffer.Marker);
            _buffer.Add(0.06f);

            var graph = Redrawn();

            Assert.Equal([low, average], graph.Stats);
        }
        finally
        {
            // The culture belongs to the thread, so a failed assertion must not leave it set for
            // later tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheAverageMovesATenthOfTheWayToTheLastFramePerRedraw()
    {
        _buffer.Add(0.02f);
        var graph = Redrawn();
        Assert.EndsWith("  50 FPS last time 20ms ", graph.Stats[1], StringComparison.Ordinal);

        _buffer.Add(0.04f);
        _host.Engine.StepSeconds(0.2f);
        graph.RedrawTexture();

        // 0.04 × 0.1 + 0.02 × 0.9 = 0.022 s: 45.5 FPS.
        Assert.EndsWith("  45.5 FPS last time 40ms ", graph.Stats[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.1f, 0.9f, 0.8f, 0.9f)]
    [InlineData(0.9f, 0.1f, 0.9f, 0.8f)]
    public void SwappedEdgesGiveTheSameRectangle(float xStart, float xEnd, float yStart, float yEnd)
    {
        var graph = new FpsGraphDisplayer(_settings, _buffer)
        {
            XStart = xStart,
            XEnd = xEnd,
            YStart = yStart,
            YEnd = yEnd,
        };

        // X runs from 0.1 to 0.9 of 1000 and Y from 0.8 to 0.9 of 2000, whichever edge is given
        // first.
        Assert.Equal(new Rect(100, 1600, 800, 200), Rounded(graph.CurrentRect));
    }

    [Fact]
    public void ARectangleIsTakenInFractionsOrInPixelsAndTheInitialOneSpansTheTop()
    {
        var graph = new FpsGraphDisplayer(_settings, _buffer);
        Assert.Equal(new Rect(10, 20, 980, 400), Rounded(graph.CurrentRect));

        graph.SetRect(new Rect(100, 200, 500, 100), normalized: false);
        // Pixels are divided by the screen size: (100 + 500) / 1000 = 0.6 across and (200 + 100) /
        // 2000 = 0.15 down.
        Assert.Equal((0.1f, 0.6f, 0.1f, 0.15f), (graph.XStart, graph.XEnd, graph.YStart, graph.YEnd));

        graph.SetRect(new Rect(0.5f, 0.5f, 0.25f, 0.1f), normalized: true);
        Assert.Equal(new Rect(500, 1000, 250, 200), Rounded(graph.CurrentRect));

        // A new screen size alone does not move the rectangle; it keeps the pixels worked out when
        // it was set.
        Screen.SetSize(500, 500);
        Assert.Equal(new Rect(500, 1000, 250, 200), Rounded(graph.CurrentRect));
    }

    private FpsGraphDisplayer Redrawn()
    {
        var graph = new FpsGraphDisplayer(_settings, _buffer);
        // A step of 0.2 s exceeds the refresh interval, so the following call really draws.
        _host.Engine.StepSeconds(0.2f);
        graph.RedrawTexture();
        return graph;
    }

    private static Rect Rounded(Rect rect) =>
        new(MathF.Round(rect.X), MathF.Round(rect.Y), MathF.Round(rect.Width), MathF.Round(rect.Height));

    /// <summary>The pixel of a column at a row counted from the bottom.</summary>
    private static (int R, int G, int B, int A) Pixel(Texture texture, int column, int row)
    {
        // The data holds the top row first with four bytes per pixel, so the row is flipped: in a
        // 240 × 40 texture, column 1 of row 39 starts at byte 4.
        var at = ((texture.Height - 1 - row) * texture.Width + column) * 4;
        var data = texture.PixelData;
        return (data[at], data[at + 1], data[at + 2], data[at + 3]);
    }

    private static int BarHeight(Texture texture, int column, (int, int, int, int) color)
    {
        // The height is tested before the pixel, since row 40 would give a negative index.
        // Counting ends at the first other colour.
        var rows = 0;
        while (rows < Height && Pixel(texture, column, rows) == color) rows++;
        return rows;
    }
}
