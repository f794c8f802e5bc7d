/*
 * Places an element inside the device's safe area by setting its margins from a geometry callback,
 * on a panel with two pixels to a unit. The callback changes the very layout that triggers it, so
 * the test also counts its calls to show that this settles. Picking is then tried on the bare area
 * and on a child.
 */
using System.Numerics;
using Engine.App;
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

/// <summary>What an element kept inside the device's safe area needs: its geometry changes, screen-to-panel units, pass-through picking.</summary>
public sealed class SafeAreaPlacementTests
{
    [Fact]
    public void AnElementPlacedByTheSafeAreaInLayoutUnitsLetsThePointerThrough()
    {
        using var ui = new ToolkitFixture(null, new PanelSettings { scale = 2 });
        Screen.SafeArea = new ScreenRect(20, 40, 360, 200);
        var area = new VisualElement { name = "safe", pickingMode = PickingMode.Ignore };
        area.style.flexGrow = 1;
        var reports = 0;
        area.RegisterCallback<GeometryChangedEvent>(_ =>
        {
            reports++;
            var safe = Screen.SafeArea;
            // Screen.SafeArea measures y from the bottom and the panel from the top, hence the
            // flip: 300 - (40 + 200) = 60 pixels, or 30 units.
            var topLeft = area.panel!.ScreenToPanel(new Vector2(safe.X, Screen.Height - (safe.Y + safe.Height)));
            var bottomRight = area.panel.ScreenToPanel(new Vector2(Screen.Width - (safe.X + safe.Width), safe.Y));
            area.style.marginLeft = topLeft.X;
            area.style.marginTop = topLeft.Y;
            area.style.marginRight = bottomRight.X;
            area.style.marginBottom = bottomRight.Y;
        });
        var icon = new VisualElement();
        icon.style.width = 10;
        icon.style.height = 10;
        area.Add(icon);
        ui.Root.Add(area);
        ui.Host.Step(2);

        // 400×300 pixels at 2 pixels a unit: the safe rectangle spans units 10..190 across and 30..130 down.
        Assert.Equal(new Vector2(10, 30), area.worldBound.Min);
        Assert.Equal(new Vector2(180, 100), area.worldBound.Size);
        // One report for the first layout and one for the margins; the second sets equal margins,
        // so no third follows.
        Assert.Equal(2, reports);
        Assert.Null(area.panel!.Pick(new Vector2(100, 100)));
        Assert.Same(icon, area.panel.Pick(new Vector2(15, 35)));
    }
}
