using Engine.UIToolkit;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>Clicks on elements of the overlay that may lie below the visible part of its scrolled list.</summary>
internal static class OverlayClicks
{
    /// <summary>Scrolls the element into view, lets a frame lay it out, then clicks its centre.</summary>
    public static void ClickInView(this ServiceHost host, VisualElement element) => host.Driver.ClickInView(element);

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
