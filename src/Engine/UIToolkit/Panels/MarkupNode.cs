namespace Engine.UIToolkit;

/// <summary>One element of parsed layout markup.</summary>
internal sealed record MarkupNode(
    string TypeName, int Line, IReadOnlyList<(string Name, string Value)> Attributes,
    IReadOnlyList<StyleDeclaration> InlineStyle, IReadOnlyList<MarkupNode> Children);
