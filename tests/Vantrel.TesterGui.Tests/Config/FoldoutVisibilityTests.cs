/*
 * Pins down how FoldoutVisibility decides whether a panel is shown. A configured entry whose name
 * equals the type's short name wins; otherwise the DefaultVisibility attribute decides, and a
 * panel without one is shown. The small panel types at the end supply the attribute cases.
 */
namespace Vantrel.TesterGUI.Tests.Config;

public class FoldoutVisibilityTests
{
    /// <summary>
    /// Rows with a null name add no entry. In the last two rows the full name and the lower-case
    /// name do not match, so HiddenPanel stays hidden although the entry says enabled.
    /// </summary>
    [Theory]
    [InlineData(typeof(PlainPanel), null, null, true)]
    [InlineData(typeof(HiddenPanel), null, null, false)]
    [InlineData(typeof(InheritsHidden), null, null, false)]
    [InlineData(typeof(ShownPanel), null, null, true)]
    [InlineData(typeof(HiddenPanel), nameof(HiddenPanel), true, true)]
    [InlineData(typeof(PlainPanel), nameof(PlainPanel), false, false)]
    [InlineData(typeof(HiddenPanel), "Vantrel.TesterGUI.Tests.Config.HiddenPanel", true, false)]
    [InlineData(typeof(HiddenPanel), "hiddenpanel", true, false)]
    public void AnEntryNamedLikeTheTypeDecidesElseItsAttribute(Type panel, string? entryName, bool? entryEnabled, bool expected)
    {
        var visibility = new FoldoutVisibility();
        if (entryName is not null)
            visibility.foldoutStatus.Add(new FoldoutVisibilityPreference { foldoutName = entryName, enabled = entryEnabled!.Value });

        Assert.Equal(expected, visibility.ShouldDisplayFoldout(panel));
    }

    [Fact]
    public void TheFirstMatchingEntryDecides()
    {
        // Two entries for one type disagree; the result is false because the list is read in
        // order.
        var visibility = new FoldoutVisibility();
        visibility.foldoutStatus.Add(new FoldoutVisibilityPreference { foldoutName = nameof(PlainPanel), enabled = false });
        visibility.foldoutStatus.Add(new FoldoutVisibilityPreference { foldoutName = nameof(PlainPanel), enabled = true });

        Assert.False(visibility.ShouldDisplayFoldout(typeof(PlainPanel)));
    }
}

internal class PlainPanel;

[DefaultVisibility(false)]
internal class HiddenPanel;

/// <summary>
/// Has no attribute of its own; the theory expects it hidden, so the lookup must include inherited
/// attributes.
/// </summary>
internal class InheritsHidden : HiddenPanel;

[DefaultVisibility(true)]
internal class ShownPanel;
