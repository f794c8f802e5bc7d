/*
 * Lists two modes; StyleValueParser.KebabCase spells NoWrap as 'nowrap'.
 */
namespace Engine.UIToolkit;

public enum WhiteSpace
{
    Normal,
    NoWrap,
}
