using Engine.UIToolkit;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>Clicks on elements of the overlay that may lie below the visible part of its scrolled list.</summary>
internal static class OverlayClicks
{
    /// <summary>Scrolls the element into view, lets a frame lay it out, then clicks its centre.</summary>
    public static void ClickInView(this ServiceHost host, VisualElement element)
    {
        for (var parent = element.parent; parent is not null; parent = parent.parent)
        {
            if (parent is ScrollView scroll)
            {
                scroll.ScrollTo(element);
                break;
            }
        }

        host.Engine.Step();
        host.Driver.Click(element);
    }

    /// <summary>Expands a collapsed foldout by clicking its header.</summary>
    public static void Expand(this ServiceHost host, Foldout foldout)
    {
        if (!foldout.value)
            host.ClickInView(foldout.header);
    }

    public static Button Button(this VisualElement root, string text) =>
        root.Query<Button>().Single(b => b.text == text);

    public static Foldout Section(this VisualElement root, string title) =>
        root.Query<Foldout>().Single(f => f.text == title);
}
