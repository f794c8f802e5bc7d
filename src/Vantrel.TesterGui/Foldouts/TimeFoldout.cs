using System.Collections;
using System.Globalization;
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>The "Time" panel: the engine's time scale and target frame rate.</summary>
public class TimeFoldout : ITesterGUIFoldout
{
    private Slider? _slider;
    private Slider? _slider2;

    /// <summary>True until the frame-rate slider is first moved; <see cref="FrameRateNoise"/> runs only while it holds.</summary>
    public bool notMoved = true;

    public string Name => "Time";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var scaleLabel = factory.AddLabel("Time scale:");
        _slider = factory.AddSlider("Time Scale:", 0, 2, Time.TimeScale, value =>
        {
            Time.TimeScale = value;
            scaleLabel.text = string.Format(CultureInfo.InvariantCulture, "Time scale: {0}", Time.TimeScale);
        });
        var rateLabel = factory.AddLabel("Target Frame Rate");
        _slider2 = factory.AddSlider("Target Frame Rate", 5, 60, 60, value =>
        {
            var rate = (int)value;
            SetFrameRate(rate);
            notMoved = false;
            rateLabel.text = string.Format(CultureInfo.InvariantCulture, "Target Frame Rate ={0}", Time.TargetFrameRate);
            Core.GetService<TesterGUIService>()?.DisplayStatus(string.Format(CultureInfo.InvariantCulture, "Set target frame rate = {0} ", rate));
        });
        factory.AddButton("Freeze time", () => SetTime(0));
        factory.AddButton("Normal time", () => SetTime(1));
        factory.AddButton("Time Scale=0.25", () => SetTime(0.25f));
        factory.AddButton("Time Scale=2", () => SetTime(2));
        factory.AddButton("Time Scale=4", () => SetTime(4));
    }

    /// <summary>Moves the time-scale slider without its change handling (it stops at its upper end), then sets the time scale.</summary>
    public void SetTime(float t)
    {
        _slider?.SetValueWithoutNotify(t);
        Time.TimeScale = t;
    }

    public void SetFrameRate(int t)
    {
        Time.TargetFrameRate = t;
        _slider2?.SetValueWithoutNotify(t);
    }

    /// <summary>
    /// Until the frame-rate slider is moved, sets a random target frame rate of 45 to 59 every 0.4 to 1 second of
    /// real time, while <paramref name="slider"/> is on a shown panel. A routine for the engine host to run; the
    /// panel itself never starts it.
    /// </summary>
    public IEnumerator FrameRateNoise(Slider slider)
    {
        ArgumentNullException.ThrowIfNull(slider);
        while (notMoved)
        {
            yield return new WaitForSecondsRealtime(Chance.Range(0.4f, 1f));
            if (notMoved && slider.panel is not null)
                SetFrameRate(Chance.Range(45, 60));
        }
    }
}
