using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Custom Params" panel: one slider per tunable number that a component of the loaded scenes offers. Without
/// any it hides itself. Listed only when the visibility configuration enables it.
/// </summary>
[DefaultVisibility(false)]
public class CustomParameters : ITesterGUIFoldout
{
    public string Name => "Custom Params";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var parameters = EngineObject.FindObjectsOfType<Behaviour>().OfType<ICustomParameter>().ToList();
        if (parameters.Count == 0)
        {
            factory.AddLabel("No custom parameter listeners found \n Add ParameterReceiver to the scene");
            factory.Content.style.display = DisplayStyle.None;
            return;
        }

        foreach (var parameter in parameters)
        {
            if (parameter is Component { GameObject: { } owner })
                factory.AddLabel("[" + owner.Name + "] " + parameter.ParameterName);
            var slider = new Slider(null, parameter.Range.X, parameter.Range.Y);
            slider.RegisterValueChangedCallback(change => parameter.Value = change.newValue);
            // The handler is attached already, so the capped value goes back to the parameter.
            slider.value = Math.Min(parameter.Value, parameter.Range.Y);
            factory.Add(slider);
        }
    }
}
