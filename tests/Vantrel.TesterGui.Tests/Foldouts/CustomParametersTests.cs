/*
 * Checks the Custom Params panel, which offers a slider for each tunable parameter found on
 * objects in the scene. The host's configuration is edited so that its foldout list names only
 * this panel. Starting is left to each test, because the second one must load a scene with a probe
 * before the SDK and the panel look at it.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Panels;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Foldouts;

public sealed class CustomParametersTests : IDisposable
{
    private readonly ServiceHost _host = new(node => node["enabledStatusConfiguration"]!["foldoutStatus"] =
        JsonNode.Parse("""[ { "foldoutName": "CustomParameters", "enabled": true } ]"""));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WithoutParametersThePanelHidesItself()
    {
        _host.Start();
        _host.Open();

        _host.ClickHeader("Custom Params");
        // The resolved style is read below, so a frame is stepped first to let the hiding take
        // effect.
        _host.Engine.Step();

        var panel = _host.Panel("Custom Params");
        Assert.Contains(panel.Query<Label>(), l => l.text == "No custom parameter listeners found \n Add ParameterReceiver to the scene");
        Assert.Equal(DisplayStyle.None, panel.resolvedStyle.display);
    }

    [Fact]
    public void AParameterGetsASliderInItsRangeAndAValueAboveItIsCapped()
    {
        _host.Engine.Register("Island", _ => new GameObject("Windmill").AddComponent<TunableProbe>());
        _host.Engine.Load("Island");
        _host.Start();
        _host.Open();
        var probe = EngineObject.FindObjectsOfType<TunableProbe>().Single();

        _host.ClickHeader("Custom Params");

        var panel = _host.Panel("Custom Params");
        Assert.Contains(panel.Query<Label>(), l => l.text == "[Windmill] Wind");
        var slider = panel.Query<Slider>().Single();
        Assert.Equal((0f, 5f, 5f), (slider.lowValue, slider.highValue, slider.value));
        // The cap is written back to the component and not merely displayed: slider and probe both
        // hold 5, the top of the range.
        Assert.Equal(5f, probe.Value);
        Assert.True(string.IsNullOrEmpty(slider.label));
        Assert.NotEqual(DisplayStyle.None, panel.resolvedStyle.display);

        slider.value = 2.5f;
        Assert.Equal(2.5f, probe.Value);
    }
}
