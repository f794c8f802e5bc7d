using System.Numerics;
using Engine;

namespace Vantrel.TesterGUI;

/// <summary>A scene component that offers one tunable number to the custom-parameters panel.</summary>
public interface ICustomParameter
{
    string ParameterName { get; }

    float Value { get; set; }

    /// <summary>X is the minimum, Y the maximum.</summary>
    Vector2 Range { get; }

    GameObject GameObject { get; }

    string Name { get; }
}
