/*
 * Draws six sliders for a transform, three for scale and three for position, each writing one axis
 * back when moved. FillContent's counterpart here, FillComponent, works out the bounds from the
 * values at drawing time, and AddAxis turns each set into a slider.
 */
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>Local scale (half to double) and local position (two units either way) per axis; the bounds are fixed when built.</summary>
[ComponentFoldout(typeof(Transform), true)]
public class TransformComponentFoldout : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (component is not Transform transform)
            return;
        var scale = transform.LocalScale;
        // The setter reads LocalScale again on each change and replaces one axis, so edits made to
        // the other axes since drawing are kept. A scale of 2 gives a range of 1 to 4.
        AddAxis(factory, "Scale X", scale.X, scale.X * 0.5f, scale.X * 2, v => transform.LocalScale = transform.LocalScale with { X = v });
        AddAxis(factory, "Scale Y", scale.Y, scale.Y * 0.5f, scale.Y * 2, v => transform.LocalScale = transform.LocalScale with { Y = v });
        AddAxis(factory, "Scale Z", scale.Z, scale.Z * 0.5f, scale.Z * 2, v => transform.LocalScale = transform.LocalScale with { Z = v });
        var position = transform.LocalPosition;
        // Position bounds are offsets, not factors: 3 gives 1 to 5, and 0 still leaves room to
        // move.
        AddAxis(factory, "Pos X", position.X, position.X - 2, position.X + 2, v => transform.LocalPosition = transform.LocalPosition with { X = v });
        AddAxis(factory, "Pos Y", position.Y, position.Y - 2, position.Y + 2, v => transform.LocalPosition = transform.LocalPosition with { Y = v });
        AddAxis(factory, "Pos Z", position.Z, position.Z - 2, position.Z + 2, v => transform.LocalPosition = transform.LocalPosition with { Z = v });
    }

    private static void AddAxis(IElementFactory factory, string label, float current, float low, float high, Action<float> set)
    {
        // The slider gets its range and starting value first; the callback that writes to the
        // transform is attached afterwards.
        var slider = factory.GetSlider(label, low, high, current);
        slider.RegisterValueChangedCallback(change => set(change.newValue));
        factory.Add(slider);
    }
}
