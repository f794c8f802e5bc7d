/*
 * Pairs selectors with the declarations StyleResolver applies when at least one matches.
 */
namespace Engine.UIToolkit;

internal sealed record StyleRule(StyleSelector[] Selectors, StyleDeclaration[] Declarations, int Line);
