namespace Engine.UIToolkit;

/// <summary>The element a layout is cloned into; a document's root fills its panel.</summary>
public sealed class TemplateContainer : VisualElement;
