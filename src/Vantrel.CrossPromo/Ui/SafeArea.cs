using System.Numerics;
using Engine.App;
using Engine.UIToolkit;

namespace Vantrel.CrossPromo;

/// <summary>
/// A layout element that keeps its children inside the device's safe area: its margins follow the parts of the
/// screen outside it. It fills its parent and lets the pointer through.
/// </summary>
public class SafeArea : VisualElement
{
    public SafeArea()
    {
        style.flexGrow = 1;
        style.flexShrink = 1;
        pickingMode = PickingMode.Ignore;
        RegisterCallback<GeometryChangedEvent>(_ => ApplySafeArea());
    }

    /// <summary>Sets the margins from the screen's safe rectangle; outside a panel they stay as they are.</summary>
    public void ApplySafeArea()
    {
        pickingMode = PickingMode.Ignore;
        if (panel is not { } runtimePanel)
            return;
        var safe = Screen.SafeArea;
        var leftTop = runtimePanel.ScreenToPanel(new Vector2(safe.X, Screen.Height - (safe.Y + safe.Height)));
        var rightBottom = runtimePanel.ScreenToPanel(new Vector2(Screen.Width - (safe.X + safe.Width), safe.Y));
        style.marginLeft = leftTop.X;
        style.marginTop = leftTop.Y;
        style.marginRight = rightBottom.X;
        style.marginBottom = rightBottom.Y;
    }
}
