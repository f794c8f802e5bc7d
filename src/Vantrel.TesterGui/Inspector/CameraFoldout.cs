/*
 * Draws a camera as a caption and one slider whose changes are written to FieldOfView; a component
 * of another type adds nothing.
 */
using Engine;
using Engine.Rendering;

namespace Vantrel.TesterGUI;

/// <summary>The camera's field of view, 0 to 360 degrees.</summary>
[ComponentFoldout(typeof(Camera), true)]
public class CameraFoldout : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (component is not Camera camera)
            return;
        factory.AddLabel("Camera");
        var fov = factory.AddSlider("Fov", 0, value => camera.FieldOfView = value);
        fov.highValue = 360;
        fov.lowValue = 0;
        // Starts at the camera's present angle, once the range is set.
        fov.value = camera.FieldOfView;
    }
}
