using System.Reflection;
using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.BusinessLogic.Tests;

/// <summary>
/// An element factory that makes the three elements an event history asks for (a sub-foldout, a label, a value row
/// shown as "label | value") and refuses every other call.
/// </summary>
public class SectionFactory : DispatchProxy
{
    public static IElementFactory Create() => Create<IElementFactory, SectionFactory>();

    /// <summary>The texts of a built section's children, in order.</summary>
    public static string[] Texts(VisualElement section) => section.Children().Select(child => ((Label)child).text ?? "").ToArray();

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod?.Name switch
    {
        nameof(IElementFactory.GetSubFoldout) => new Foldout { text = (string)args![0]! },
        nameof(IElementFactory.GetLabel) => new Label((string)args![0]!),
        nameof(IElementFactory.GetValueLabel) when args![2] is false => new Label(args[0] + " | " + args[1]),
        _ => throw new NotSupportedException(targetMethod?.Name),
    };
}
