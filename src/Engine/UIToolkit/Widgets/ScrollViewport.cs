using System.Numerics;

namespace Engine.UIToolkit;

/// <summary>The clipped window of a scroll view: it lays its content out at full height and shifts it by the offset.</summary>
internal sealed class ScrollViewport(ScrollView owner) : VisualElement
{
    internal override bool ScrollsChildren => true;

    internal override Vector2 ChildOffset => -owner.Offset;
}
