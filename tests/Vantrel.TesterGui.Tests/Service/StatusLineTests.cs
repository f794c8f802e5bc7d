/*
 * Tests the status line at the foot of the overlay, where a new text appears bright and fades to
 * dim white within half a second. Most tests go through the service's DisplayStatus and move time
 * on with StepSeconds, so the colours depend on simulated time and not on the speed of the
 * machine. The last test builds a StatusDisplayer on a bare document to check that it creates a
 * missing label.
 */
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Service;

public sealed class StatusLineTests : IDisposable
{
    /// <summary>
    /// Green starts at 9, far above the usual limit of 1, so comparisons of the fading colour have
    /// to allow for its wider range.
    /// </summary>
    private static readonly Color Bright = new(0f, 9f, 0.2f, 1f);

    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    private Label Line => _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!;

    [Fact]
    public void ATextShowsBrightAndFadesToDimWhiteInHalfASecond()
    {
        _host.Start();
        _host.Open();

        _host.Service.DisplayStatus("first");
        Assert.Equal("first", Line.text);
        Assert.Equal(Bright, Line.style.color.value);
        Assert.Equal(1f, Line.style.opacity.value);

        _host.Engine.StepSeconds(0.25f);
        // Halfway through the fade each part is the mean of start and end: green (9 + 1) / 2 = 5,
        // blue (0.2 + 1) / 2 = 0.6, and opacity (1 + 0.4) / 2 = 0.7.
        AssertNear(new Color(0.5f, 5f, 0.6f, 1f), Line.style.color.value, 0.15f);
        Assert.Equal(0.7f, Line.style.opacity.value, 0.05f);

        _host.Engine.StepSeconds(0.3f);
        // At 0.55 seconds the fade is over, so the colour must be exactly white, without
        // tolerance.
        Assert.Equal(Color.White, Line.style.color.value);
        Assert.Equal(0.4f, Line.style.opacity.value, 0.001f);
    }

    [Fact]
    public void ANewTextRestartsTheFadeFromBright()
    {
        _host.Start();
        _host.Open();
        _host.Service.DisplayStatus("first");
        _host.Engine.StepSeconds(0.1f);

        _host.Service.DisplayStatus("second");

        Assert.Equal("second", Line.text);
        Assert.Equal(Bright, Line.style.color.value);
        _host.Engine.StepSeconds(0.45f);
        // This is 0.55 seconds after the first text but 0.45 after the second, so a fade that had
        // not restarted would already be white.
        Assert.NotEqual(Color.White, Line.style.color.value);
        _host.Engine.StepSeconds(0.1f);
        Assert.Equal(Color.White, Line.style.color.value);
    }

    [Fact]
    public void TextsSentWhileTheOverlayIsClosedAreDropped()
    {
        _host.Start();
        _host.Open();
        _host.Service.Hide();

        _host.Service.DisplayStatus("while closed");
        _host.Open();

        // Opening writes its own start message, and the text sent while closed must not replace
        // it.
        Assert.Equal($"TesterGUI started with {_host.Service.ToolFoldouts.Count} foldouts.", Line.text);
    }

    [Fact]
    public void AStatusBarWithoutALabelGetsOne()
    {
        var document = new GameObject("Doc").AddComponent<UIDocument>();
        // Disabled while its tree is set, so that the document is enabled with the status bar
        // already in place.
        document.Enabled = false;
        document.visualTreeAsset = VisualTreeAsset.Parse("<UXML><VisualElement name=\"statusBar\"/></UXML>");
        document.Enabled = true;
        var displayer = new StatusDisplayer(document);

        displayer.DisplayStatus("made");

        var label = document.rootVisualElement!.Q(UIObjectNames.StatusBar)!.Q<Label>()!;
        Assert.Equal("made", label.text);
        Assert.True(label.ClassListContains(UIStyles.statusText));
    }

    private static void AssertNear(Color expected, Color actual, float tolerance)
    {
        // Green may differ by eight times the tolerance, because it travels 8 units, from 9 to 1,
        // while red travels 1 and blue 0.8. With 0.15 that allows 1.2. Alpha is not compared.
        Assert.True(Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance * 8
                    && Math.Abs(expected.B - actual.B) < tolerance, $"{actual} is not near {expected}");
    }
}
