using Engine;
using Engine.Rendering;

namespace Vantrel.TesterGUI.Tests.Panels;

/// <summary>A component with one field of each kind the inspector edits, and methods to call.</summary>
public sealed class InspectedProbe : Behaviour
{
    [Range(0, 100)]
    public float speed = 42;

    public float ratio = 0.5f;

    public int count = 3;

    public bool open = true;

    public string label = "palm";

    public static readonly List<string> Calls = [];

    public void Wave() => Calls.Add("Wave");

    public void Fail() => throw new InvalidOperationException("wave failed");

    public int Answer() => 42;

    public void Take(int value) => Calls.Add("Take " + value);
}

/// <summary>A component that offers one tunable number.</summary>
public sealed class TunableProbe : Behaviour, ICustomParameter
{
    public string ParameterName => "Wind";

    public float Value { get; set; } = 7;

    public System.Numerics.Vector2 Range => new(0, 5);
}

/// <summary>Two ordinary plug-ins for one component: the one registered later wins.</summary>
public sealed class DuplicateProbe : Behaviour
{
}

[ComponentFoldout(typeof(DuplicateProbe))]
public sealed class FirstDuplicatePlugIn : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component) => factory.AddLabel("first plug-in");
}

[ComponentFoldout(typeof(DuplicateProbe))]
public sealed class SecondDuplicatePlugIn : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component) => factory.AddLabel("second plug-in");
}

/// <summary>An overridable plug-in for the camera gives way to the built-in one registered before it.</summary>
[ComponentFoldout(typeof(Camera), true)]
public sealed class OverridableCameraPlugIn : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component) => factory.AddLabel("overridable camera plug-in");
}
