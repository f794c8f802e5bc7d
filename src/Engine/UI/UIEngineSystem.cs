namespace Engine.UI;

/// <summary>
/// The input phase of input and UI: read the input source, lay canvases out, route the pointer, move joysticks.
/// Installed on first use of a canvas, a joystick or an input source.
/// </summary>
public sealed class UIEngineSystem : IEngineSystem
{
    public int Order => -1000;

    public static void EnsureInstalled()
    {
        if (EngineLoop.GetSystem<UIEngineSystem>() is null) EngineLoop.AddSystem(new UIEngineSystem());
    }

    public void OnInput()
    {
        Input.Input.Update();
        var overLayer = EventSystem.RaycastAbovePanels(Input.Input.MousePosition) is not null;
        EventSystem.PointerTakenByPanel = EngineLoop.GetSystem<UIToolkit.UIToolkitSystem>()?.ProcessInput(overLayer) ?? false;
        UISystem.ProcessInput();
    }
}
